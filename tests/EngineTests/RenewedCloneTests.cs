/*
 * Checks that a template marked to reuse its clones hands a destroyed clone back from Instantiate,
 * and that the returned clone can't be told from a newly copied one. RockScene builds a small
 * scene around a template, the tests place, spoil and destroy its clones, and Describe turns a
 * clone into text so that two clones compare as strings. The tests step at least one frame between
 * destroying a clone and asking for the next, so that the destruction has been carried out. Other
 * tests cover clones and bodies made ahead of need, and kept clones that no longer match their
 * template.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;

namespace OrbitRally.Tests.EngineTests;

/// <summary>A destroyed clone of a template that reuses its clones comes back as the next clone, and nothing of its last life comes with it.</summary>
public class RenewedCloneTests
{
    [Fact]
    public void A_renewed_clone_is_the_same_as_a_fresh_one_and_starts_its_life_again()
    {
        var (fixture, template) = RockScene(reuses: true);
        var first = fixture.Runtime.Instantiate(template(), new Vector3(0, 10, 0), Quaternion.Identity);
        // Twenty frames are fewer than the half second Late waits for, so the first life ends with
        // its task still pending.
        fixture.StepFrames(20);
        Spoil(first);
        first.Destroy();
        fixture.StepFrames(1);

        var renewed = fixture.Runtime.Instantiate(template(), new Vector3(0, 10, 0), Quaternion.Identity);
        // The kept clone has just been used, so this one must be copied. It stands 50 units away
        // so the two can't touch, but at the same height, because Describe includes Rock's
        // lastHeight.
        var fresh = fixture.Runtime.Instantiate(template(), new Vector3(50, 10, 0), Quaternion.Identity);
        Assert.Same(first, renewed);
        Assert.Equal(Describe(fresh), Describe(renewed));

        // Hooks run again as for a new clone, and the last life's timed task stays dead.
        fixture.StepFrames(27);
        Assert.Equal(Describe(fresh), Describe(renewed));
        var rock = renewed.GetComponent<Rock>()!;
        // Created and SetUps read 1, not 2, because the counts were put back before the hooks ran
        // again. LateTicks must still be 0: a surviving old task would be 20 + 1 + 27 = 48 frames
        // old by now and would have ticked, since the half second is over within 33 frames.
        Assert.Equal((1, 1, 0), (rock.Created, rock.SetUps, rock.LateTicks));
        fixture.StepFrames(6);
        Assert.Equal(1, rock.LateTicks);

        // Its body (its last life's, parked meanwhile) is at rest where it was put: it falls exactly as the fresh clone does.
        Assert.Equal(fresh.Transform.Position.Y, renewed.Transform.Position.Y);
        // The equality above would also hold if neither clone moved, so this shows that they did
        // fall.
        Assert.True(renewed.Transform.Position.Y < 9.9f);
        // One body each for the renewed and the fresh clone; the parked body was taken up again,
        // not left beside a new one.
        Assert.Equal(2, fixture.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void A_clone_outlives_its_scene_and_comes_back_as_a_clone_of_the_template_the_next_load_builds()
    {
        var (fixture, template) = RockScene(reuses: true);
        var first = fixture.Runtime.Instantiate(template(), Vector3.Zero, Quaternion.Identity);
        // Loading runs the build again, which replaces the template, so the template() call below
        // returns a different object from the one first was cloned from.
        fixture.Runtime.Scenes.LoadScene("Main");
        fixture.StepFrames(1);

        var again = fixture.Runtime.Instantiate(template(), Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Same(fixture.Scene, again.Scene);
        // The planet lies outside the clone and was built anew with the scene, so the reference
        // must follow the new template and not keep the old scene's planet.
        Assert.Same(fixture.Scene.Find("planet"), again.GetComponent<Rock>()!.planet);
        // A reference within the template must end up at the clone's own child, not at the
        // template's.
        Assert.Same(again.Children[0], again.GetComponent<Rock>()!.fire);
    }

    [Fact]
    public void Clones_reserved_while_a_scene_is_built_serve_the_first_clones_as_fresh_ones()
    {
        var (fixture, template) = RockScene(reuses: true);
        fixture.Scene.ReserveClones(template(), 2);
        var reserved = new[]
        {
            fixture.Runtime.Instantiate(template(), new Vector3(0, 10, 0), Quaternion.Identity),
            fixture.Runtime.Instantiate(template(), new Vector3(20, 10, 0), Quaternion.Identity),
        };
        // Two clones were reserved and both are in use, so the third is an ordinary copy and
        // serves as the yardstick.
        var copied = fixture.Runtime.Instantiate(template(), new Vector3(40, 10, 0), Quaternion.Identity);
        fixture.StepFrames(30);

        Assert.All(reserved, r => Assert.Equal(Describe(copied), Describe(r)));
        Assert.Equal(3, fixture.Runtime.Physics.BodyCount);
        // Clones made ahead must not show up as extra roots of the scene: three were placed, so
        // three are found.
        Assert.Equal(3, fixture.Scene.RootObjects.Count(o => o.Name == "Rock"));
    }

    [Fact]
    public void Reserved_clones_get_bodies_made_ahead_only_as_far_as_asked_the_kept_ones_counted_first()
    {
        var (fixture, template) = RockScene(reuses: true);
        var jitter = fixture.Runtime.Physics.JitterWorld;
        // Bodies already in the physics world are counted first, so that the checks below measure
        // only what reserving and placing add.
        var before = jitter.RigidBodies.Count;
        fixture.Scene.ReserveClones(template(), 3, bodies: 2);
        Assert.Equal(before + 2, jitter.RigidBodies.Count);

        // The third gets its body when placed, as a new clone does, and falls as the others.
        var reserved = new[] { 0f, 20f, 40f }.Select(x => fixture.Runtime.Instantiate(template(), new Vector3(x, 10, 0), Quaternion.Identity)).ToArray();
        fixture.StepFrames(30);
        Assert.All(reserved, r => Assert.Equal(Describe(reserved[0]), Describe(r)));
        // Two bodies made ahead plus the one made when the third clone was placed.
        Assert.Equal(before + 3, jitter.RigidBodies.Count);

        // Three kept, four asked for with two bodies: one more clone, no more bodies.
        Array.ForEach(reserved, r => r.Destroy());
        fixture.StepFrames(2);
        fixture.Scene.ReserveClones(template(), 4, bodies: 2);
        Assert.Equal(before + 3, jitter.RigidBodies.Count);
    }

    [Fact]
    public void Spare_clones_and_bodies_serve_only_once_the_reserve_is_gone_and_as_new_ones_would()
    {
        var (fixture, template) = RockScene(reuses: true);
        var physics = fixture.Runtime.Physics;
        var jitter = physics.JitterWorld;
        SceneObject Place(float x) => fixture.Runtime.Instantiate(template(), new Vector3(x, 10, 0), Quaternion.Identity);
        fixture.Scene.ReserveClones(template(), 1, spareClones: 2, spareBodies: 2);
        // Counted after reserving, so it already includes the bodies made ahead.
        var made = jitter.RigidBodies.Count;

        // A gone clone and its parked body come back before any spare: the reserve serves as without spares.
        var first = Place(0);
        fixture.StepFrames(2);
        var firstBody = physics.BodyOf(first);
        first.Destroy();
        fixture.StepFrames(2);
        var again = Place(0);
        fixture.StepFrames(2);
        Assert.Same(first, again);
        Assert.Same(firstBody, physics.BodyOf(again));

        // Past it, the spares, each body with the ids a new one would take here (after a shape
        // made just before); past them, a new body.
        var madeBefore = new Jitter2.Collision.Shapes.SphereShape(1f);
        var spared = new[] { Place(20), Place(40) };
        var copied = Place(60);
        fixture.StepFrames(30);
        // Four rocks are alive here and only one body was added since the count, so the other
        // three run on bodies made ahead.
        Assert.Equal(made + 1, jitter.RigidBodies.Count);
        foreach (var rock in spared)
        {
            var body = physics.BodyOf(rock)!;
            // The spare bodies existed before madeBefore did, so ids kept from their making would
            // be lower than its id. The body must also come before its shape, as when both are
            // made at placing.
            Assert.True(body.RigidBodyId > madeBefore.ShapeId && Assert.Single(body.Shapes).ShapeId > body.RigidBodyId, "ids as a new body's");
            Assert.Equal(Describe(copied), Describe(rock));
        }
    }

    /// <summary>
    /// Each case breaks the match between kept clone and template in one way, and the next clone
    /// must then be a new object.
    /// </summary>
    [Theory]
    [InlineData("the template does not reuse its clones")]
    [InlineData("a component was added")]
    [InlineData("a child was destroyed")]
    [InlineData("a child was added")]
    [InlineData("the template gained a child")]
    public void A_clone_is_made_anew_when_the_kept_one_no_longer_fits(string change)
    {
        // This case has no branch in the switch below, because the flag passed here is the whole
        // change.
        var (fixture, template) = RockScene(reuses: change != "the template does not reuse its clones");
        var first = fixture.Runtime.Instantiate(template(), Vector3.Zero, Quaternion.Identity);
        switch (change)
        {
            case "a component was added":
                first.AddComponent<Recorder>();
                break;
            case "a child was destroyed":
                first.Children[0].Destroy();
                break;
            case "a child was added":
                first.CreateChild("extra");
                break;
            case "the template gained a child":
                // Here the kept clone is untouched and the template moves on: the old clone lacks
                // the new child.
                template().CreateChild("extra");
                break;
        }

        // Lets the change take effect, the child's destruction above all, before the clone itself
        // is destroyed.
        fixture.StepFrames(1);
        first.Destroy();
        fixture.StepFrames(1);

        var next = fixture.Runtime.Instantiate(template(), Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, next);
        // The rejected clone stays destroyed for good and isn't revived by the Instantiate above.
        Assert.True(first.IsDestroyed);
        // Compares with one more clone made in the same frame, so an added component or child left
        // over from the old clone would show as a difference.
        Assert.Equal(Describe(fixture.Runtime.Instantiate(template(), Vector3.Zero, Quaternion.Identity)), Describe(next));
    }

    /// <summary>
    /// Builds the fixture with a planet and a Rock template, whose fields cover a reference out of
    /// the clone and references to a child, a transform and a component within it.
    /// </summary>
    private static (EngineFixture Fixture, Func<SceneObject> Template) RockScene(bool reuses)
    {
        SceneObject? template = null;
        var fixture = new EngineFixture(scene =>
        {
            var planet = scene.CreateObject("planet");
            template = SceneObject.CreateTemplate("Rock");
            template.ReusesClones = reuses;
            template.Tag = "meteor";
            template.Transform.LocalScale = new Vector3(2f);
            template.AddComponent<RigidBody>();
            template.AddComponent<SphereCollider>().Radius = 0.5f;
            var fire = template.CreateChild("Fire");
            fire.Transform.LocalPosition = new Vector3(0, 1, 0);
            var rock = template.AddComponent<Rock>();
            rock.planet = planet;
            rock.fire = fire;
            rock.fireTransform = fire.Transform;
            rock.body = template.GetComponent<RigidBody>();
        });
        // Returns a function and not the object, because each build of the scene assigns a new
        // template to the captured variable. Callers must call it again after a load.
        return (fixture, () => template!);
    }

    // Everything game code could have changed in a clone's life.
    private static void Spoil(SceneObject clone)
    {
        clone.Tag = "spent";
        clone.Transform.LocalScale = Vector3.One;
        clone.Children[0].SetActive(false);
        clone.Children[0].Transform.LocalPosition = new Vector3(5, 5, 5);
        clone.GetComponent<SphereCollider>()!.Enabled = false;
        clone.GetComponent<RigidBody>()!.Mass = 7f;
        var rock = clone.GetComponent<Rock>()!;
        rock.speed = 99f;
        // Clears a reference, so that renewing has to restore it and can't just leave it alone.
        rock.fire = null;
        rock.Land();
        rock.StartTask(Forever());
    }

    /// <summary>
    /// Never finishes by itself, so it is still running when its clone is destroyed.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true)
        {
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Every object, flag, placement, component and field of a clone, with references told apart by where they point.</summary>
    private static string Describe(SceneObject root)
    {
        var text = new StringBuilder();
        Walk(root, root.Name);
        return text.ToString();

        // Writes an object, its components and then its children, depth first, so child order and
        // component order count in the comparison too.
        void Walk(SceneObject o, string path)
        {
            var t = o.Transform;
            // Where the clone itself was put is the caller's choice; the rest is the template's.
            var at = o == root ? "" : t.LocalPosition.ToString();
            text.AppendLine($"{path} tag={o.Tag} active={o.ActiveSelf}/{o.ActiveInHierarchy} destroyed={o.IsDestroyed}/{o.IsPendingDestroy} at={at} {t.LocalRotation} {t.LocalScale}");
            foreach (var c in o.Components)
            {
                text.Append($"  {c.GetType().Name} enabled={c.Enabled} created={c.IsCreated} setUp={c.IsSetUp} live={c.IsActiveAndEnabled}");
                // Climbs from the component's class to just below Component, because reflection on
                // a derived type does not return the private fields of its base classes.
                // DeclaredOnly keeps a field from being listed twice on the way.
                for (var type = c.GetType(); type != typeof(Component); type = type.BaseType!)
                {
                    // Non-public fields include the backing fields of auto-properties, which is
                    // how Created, SetUps, LateTicks and Landed get into the text.
                    foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        text.Append($" {f.Name}={Show(f.GetValue(c))}");
                    }
                }

                text.AppendLine();
            }

            foreach (var child in o.Children)
            {
                Walk(child, path + "/" + child.Name);
            }
        }

        // Gives values a form that two equal clones share. Objects of the physics namespace that
        // aren't components differ between clones by nature, so they read as the same words and
        // only their presence or absence counts.
        string Show(object? value) => value switch
        {
            null => "null",
            SceneObject o => PathOf(o),
            Transform tr => "transform of " + PathOf(tr.Owner),
            Component c => c.GetType().Name + " on " + PathOf(c.Object),
            _ when value.GetType().Namespace == typeof(RigidBody).Namespace && !value.GetType().IsValueType => "a body",
            _ => value.ToString() ?? "",
        };

        // Marks whether the target lies inside the described clone. A clone's fire reads "own
        // Rock/Fire"; if it still pointed at the template's child, it would read "outside
        // Rock/Fire", and the path alone would not tell them apart.
        string PathOf(SceneObject o)
        {
            var path = o.Name;
            for (var p = o.Parent; p is not null; p = p.Parent)
            {
                path = p.Name + "/" + path;
            }

            return (IsIn(o) ? "own " : "outside ") + path;
        }

        // Starts at the object itself, so the root counts as its own.
        bool IsIn(SceneObject o)
        {
            for (var p = o; p is not null; p = p.Parent)
            {
                if (p == root)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Records which hooks ran and how often, and holds the references and values that a renewed
    /// clone must get back from its template.
    /// </summary>
    private sealed class Rock : Component
    {
        public SceneObject? planet;
        public SceneObject? fire;
        public Transform? fireTransform;
        public RigidBody? body;
        public float speed = 2f;
        /// <summary>
        /// Read only through reflection in Describe, where they reveal a clone that ran a different
        /// number of frames or fell differently.
        /// </summary>
        private int frames;
        private float lastHeight;

        public int Created { get; private set; }

        public int SetUps { get; private set; }

        public int LateTicks { get; private set; }

        public bool Landed { get; private set; }

        public void Land() => Landed = true;

        protected internal override void OnCreate() => Created++;

        /// <summary>
        /// Starts a timed task in each life, so a renewed clone must end up with one pending task
        /// and not two.
        /// </summary>
        protected internal override void OnSetUp()
        {
            SetUps++;
            StartTask(Late());
        }

        protected internal override void OnFrame()
        {
            frames++;
            lastHeight = Transform.Position.Y;
        }

        private IEnumerator<Wait> Late()
        {
            yield return Wait.ForSeconds(0.5);
            LateTicks++;
        }
    }
}
