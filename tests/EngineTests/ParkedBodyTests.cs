using System.Numerics;
using System.Reflection;
using System.Text;
using Jitter2.Collision.Shapes;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OrbitRally.Tests.EngineTests;

/// <summary>
/// The Jitter body of a destroyed object is parked and serves a later object: that object must
/// move exactly as one with a new Jitter body, whatever the body went through before.
/// </summary>
public class ParkedBodyTests
{
    private static readonly Vector3 Drop = new(0, 4, 0);

    [Theory]
    [InlineData("asleep on the ground")]
    [InlineData("falling")]
    [InlineData("kinematic trigger, heavy, locked, no gravity, spinning")]
    [InlineData("a box")]
    [InlineData("a larger sphere")]
    [InlineData("two shapes")]
    [InlineData("reserved, never used")]
    public void A_parked_body_serves_a_new_object_exactly_as_a_new_body_would(string life)
    {
        var lived = World();
        var lifeFrames = life == "asleep on the ground" ? 200 : 10;
        JRigidBody? parkedBody = null;
        if (life == "reserved, never used")
        {
            // Made once the ground has its body: Jitter orders contacts by shape id, so a spare
            // shape made before the ground's would meet it the other way round.
            lived.StepFrames(lifeFrames);
            var template = SceneObject.CreateTemplate("reserved");
            template.AddComponent<RigidBody>();
            template.AddComponent<SphereCollider>().Radius = 2f;
            lived.Runtime.Physics.Parking.ReserveBodies(template, 1);
            lived.StepFrames(2);
        }
        else
        {
            var old = lived.Scene.CreateObject("old");
            old.Transform.Position = Drop;
            Live(old, life);
            lived.StepFrames(lifeFrames);
            parkedBody = BodyOf(old);
            Assert.Equal(life == "asleep on the ground", old.GetComponent<RigidBody>()!.IsSleeping);
            old.Destroy();
            lived.StepFrames(2);
        }

        // The other world has lived as many frames, so both take their physics steps in the same frames.
        var fresh = World();
        fresh.StepFrames(lifeFrames + 2);
        var jitterBodies = lived.Runtime.Physics.JitterWorld.RigidBodies.Count;
        var renewed = Rock(lived);
        var made = Rock(fresh);
        Assert.Equal(jitterBodies, lived.Runtime.Physics.JitterWorld.RigidBodies.Count);
        if (parkedBody is not null)
        {
            Assert.Same(parkedBody, BodyOf(renewed));
        }

        // Only its waking differs: a new Jitter body is awake at once, a parked one wakes as the
        // next step begins, and counts as awake until then.
        Assert.Equal(JitterState(BodyOf(made), withActivity: false), JitterState(BodyOf(renewed), withActivity: false));
        Assert.False(BodyOf(renewed).IsActive);
        Assert.False(renewed.GetComponent<RigidBody>()!.IsSleeping);

        // Pulled down each step, it lands, settles and falls asleep in the very same frames.
        var wasAsleep = false;
        for (var frame = 0; frame < 240; frame++)
        {
            lived.StepFrames(1);
            fresh.StepFrames(1);
            Assert.Equal(Pose(made), Pose(renewed));
            wasAsleep |= renewed.GetComponent<RigidBody>()!.IsSleeping;
        }

        Assert.True(wasAsleep);
        Assert.InRange(renewed.Transform.Position.Y, 0.9f, 1.1f);
        Assert.Equal(JitterState(BodyOf(made)), JitterState(BodyOf(renewed)));
        Assert.Equal(new[] { "ground" }, renewed.GetComponent<Contacts>()!.Tags);
    }

    [Fact]
    public void A_body_parked_in_this_step_waits_for_the_next_and_a_fixed_body_never_serves_a_moving_one()
    {
        var fixture = World();
        var first = Rock(fixture);
        var firstBody = BodyOf(first);
        fixture.StepFrames(5);

        // Destroyed and replaced in the same frame: the old body may still sit in this step's lists.
        first.Destroy();
        var second = Rock(fixture);
        fixture.StepFrames(1);
        Assert.NotSame(firstBody, BodyOf(second));

        fixture.StepFrames(3);
        var third = Rock(fixture);
        Assert.Same(firstBody, BodyOf(third));

        var ground = fixture.Scene.Find("ground")!;
        var groundBody = BodyOf(ground);
        ground.Destroy();
        fixture.StepFrames(2);
        var fourth = Rock(fixture);
        Assert.NotSame(groundBody, BodyOf(fourth));
        Assert.Equal(3, fixture.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void A_spare_shape_of_another_kind_serves_a_later_body_of_its_kind_as_a_new_shape_would()
    {
        var fixture = World();
        var rock = Falling(fixture, "rock", o => o.AddComponent<SphereCollider>().Radius = 0.5f);
        fixture.StepFrames(5);
        var rockBody = BodyOf(rock);
        var rockShape = Assert.Single(rockBody.Shapes);
        rock.Destroy();
        fixture.StepFrames(5);

        // A box takes the rock's parked body and a loose box shape; the rock's sphere is kept loose.
        var box = Falling(fixture, "box", o => o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1));
        fixture.StepFrames(2);
        Assert.Same(rockBody, BodyOf(box));
        var boxShape = Assert.IsType<BoxShape>(Assert.Single(BodyOf(box).Shapes));
        Assert.Equal((1f, 2f, 1f), (boxShape.Size.X, boxShape.Size.Y, boxShape.Size.Z));

        // Jitter orders contacts by shape ids: the kept sphere must come after a shape made before it.
        var madeBefore = new SphereShape(1f);
        var ball = Falling(fixture, "ball", o => o.AddComponent<SphereCollider>().Radius = 0.25f);
        fixture.StepFrames(2);
        var ballShape = Assert.IsType<SphereShape>(Assert.Single(BodyOf(ball).Shapes));
        Assert.Same(rockShape, ballShape);
        Assert.Equal(0.25f, ballShape.Radius);
        Assert.True(ballShape.ShapeId > madeBefore.ShapeId, "a new shape's id");

        fixture.StepFrames(180);
        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.55f);
        Assert.InRange(ball.Transform.Position.Y, 0.7f, 0.8f);
    }

    private static SceneObject Falling(EngineFixture fixture, string name, Action<SceneObject> shape)
    {
        var o = fixture.Scene.CreateObject(name);
        o.Transform.Position = Drop;
        o.AddComponent<RigidBody>();
        shape(o);
        return o;
    }

    private static EngineFixture World() => new(scene =>
    {
        var ground = scene.CreateObject("ground");
        ground.Tag = "ground";
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
    });

    private static SceneObject Rock(EngineFixture fixture)
    {
        var rock = fixture.Scene.CreateObject("rock");
        rock.Tag = "rock";
        rock.Transform.Position = Drop;
        rock.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        rock.AddComponent<RigidBody>().Mass = 2f;
        rock.AddComponent<SphereCollider>().Radius = 0.5f;
        rock.AddComponent<Contacts>();
        rock.AddComponent<Puller>();

        // Its body is made at the next physics step; the first force acts in that very step.
        fixture.Runtime.Physics.BeginStep();
        return rock;
    }

    private static void Live(SceneObject old, string life)
    {
        var body = old.AddComponent<RigidBody>();
        switch (life)
        {
            case "kinematic trigger, heavy, locked, no gravity, spinning":
                body.IsKinematic = true;
                body.Mass = 9f;
                body.UseGravity = false;
                body.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotationY;
                body.LinearDamping = 0.3f;
                body.AngularDamping = 0.4f;
                var trigger = old.AddComponent<SphereCollider>();
                trigger.IsTrigger = true;
                trigger.Friction = 0.9f;
                trigger.Restitution = 0.5f;
                old.Runtime!.Physics.BeginStep();
                body.Velocity = new Vector3(1, 2, 3);
                break;
            case "a box":
                old.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 3);
                break;
            case "a larger sphere":
                old.AddComponent<SphereCollider>().Radius = 0.9f;
                break;
            case "two shapes":
                old.AddComponent<SphereCollider>().Radius = 0.5f;
                old.CreateChild("knob").AddComponent<SphereCollider>().Center = new Vector3(0.3f, 0, 0);
                break;
            default:
                old.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
        }
    }

    private static JRigidBody BodyOf(SceneObject o) => o.Runtime!.Physics.BodyOf(o)!;

    private static string Pose(SceneObject o)
    {
        var body = o.GetComponent<RigidBody>()!;
        return $"{Bits(o.Transform.Position)} {Bits(o.Transform.Rotation)} {Bits(body.Velocity)} sleeping={body.IsSleeping}";
    }

    private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    private static string Bits(Quaternion q) => $"{Bits(new Vector3(q.X, q.Y, q.Z))}{BitConverter.SingleToInt32Bits(q.W):x8}";

    /// <summary>
    /// Everything a Jitter body holds, its own fields and its simulation data, but for what tells
    /// one body from another (ids, handles, places in the world's lists, its user tag).
    /// </summary>
    private static string JitterState(JRigidBody body, bool withActivity = true)
    {
        var text = new StringBuilder();
        foreach (var field in typeof(JRigidBody).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.Name is "handle" or "RigidBodyId" or "<World>k__BackingField" or "<Tag>k__BackingField" || field.Name.Contains("SetIndex"))
            {
                continue;
            }

            text.Append(field.Name).Append('=').Append(Show(field.GetValue(body))).Append('\n');
        }

        foreach (var field in typeof(Jitter2.Dynamics.RigidBodyData).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.Name != "_index" && (withActivity || field.Name != "Flags"))
            {
                text.Append("data.").Append(field.Name).Append('=').Append(Show(field.GetValue(body.Data))).Append('\n');
            }
        }

        text.Append($"motion={body.MotionType} allowed={body.AllowedMotion} gyroscopic={body.EnableGyroscopicForces}");
        return text.ToString();

        static string Show(object? value) => value switch
        {
            null => "null",
            Jitter2.Collision.Island island => $"island of {island.Bodies.Count}",
            System.Collections.IEnumerable items => string.Join(",", items.Cast<object>().Select(ShowItem)),
            _ => value.ToString() ?? "",
        };

        static string ShowItem(object item) => item switch
        {
            SphereShape s => $"sphere {s.Radius}",
            RigidBodyShape s => s.GetType().Name,
            _ => item.GetType().Name,
        };
    }

    private sealed class Puller : Component
    {
        protected internal override void OnPhysicsStep() => Object.GetComponent<RigidBody>()!.AddForce(new Vector3(0.2f, -8f, 0.1f));
    }

    private sealed class Contacts : Component
    {
        public List<string> Tags { get; } = new();

        protected internal override void OnCollisionBegin(Collision collision) => Tags.Add(collision.OtherTag);
    }
}
