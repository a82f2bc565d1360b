/*
 * Drops small spheres on a planet of radius 10 at the origin and checks where they rest, how many
 * contacts begin and whether they fall asleep. Rain builds the scene and returns the runtime with
 * the Pull component of each rock, which both drags the rock inwards and counts its contacts. The
 * last test builds its own scene, because its collider sits away from the body's centre.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;

namespace OrbitRally.Tests.Perf;

/// <summary>Sphere-on-sphere contacts are found in closed form; these pin down that they still behave as contacts.</summary>
public sealed class SpherePairContactTests
{
    private sealed class Pull : Component
    {
        public int Begins;

        protected internal override void OnPhysicsStep()
        {
            var body = Object.GetComponent<RigidBody>()!;
            // The pull has the same strength of 12 at any distance. Its direction comes from
            // normalising the position, so a body must not sit exactly at the origin.
            body.AddForce(Vector3.Normalize(-Transform.Position) * 12f);
        }

        protected internal override void OnCollisionBegin(Collision collision) => Begins++;
    }

    private static (GameRuntime Runtime, List<Pull> Bodies) Rain(int count, float bodyRadius)
    {
        var bodies = new List<Pull>();
        var registry = new SceneRegistry().Add("Rain", scene =>
        {
            scene.CreateObject("planet").AddComponent<SphereCollider>().Radius = 10f;
            // The fixed seed gives the same directions and heights on each run, so the ranges
            // asserted below meet the same rain.
            var random = new Random(3);
            for (var i = 0; i < count; i++)
            {
                var o = scene.CreateObject("rock");
                var d = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
                // Rocks start 12 to 16 from the planet's centre, clear of its surface at 10 even
                // with a radius of 0.3 added.
                o.Transform.Position = d * (12f + 4f * (float)random.NextDouble());
                var rb = o.AddComponent<RigidBody>();
                rb.UseGravity = false;
                rb.Constraints = RigidBodyConstraints.FreezeRotation;
                o.AddComponent<SphereCollider>().Radius = bodyRadius;
                bodies.Add(o.AddComponent<Pull>());
            }
        });
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = registry });
        runtime.Scenes.Start("Rain");
        return (runtime, bodies);
    }

    [Fact]
    public void Spheres_come_to_rest_on_a_planet_touching_it_and_report_the_landing_once()
    {
        var (runtime, bodies) = Rain(40, 0.3f);
        runtime.StepFrames(400, 0.02f);

        foreach (var body in bodies)
        {
            // Touching means a distance of 10 + 0.3 = 10.3; the range allows 0.05 of sinking and
            // 0.02 of gap.
            Assert.InRange(body.Transform.Position.Length(), 10.25f, 10.32f);
            // Begins also counts contacts between rocks, so the landing gives a lower bound and
            // not an exact number.
            Assert.True(body.Begins >= 1);
        }

        // Resting, nothing new begins.
        var before = bodies.Sum(b => b.Begins);
        runtime.StepFrames(100, 0.02f);
        Assert.Equal(before, bodies.Sum(b => b.Begins));
    }

    [Fact]
    public void Bodies_pulled_onto_the_planet_fall_asleep_once_they_rest()
    {
        var (runtime, _) = Rain(30, 0.3f);
        runtime.StepFrames(100, 0.02f);
        // Some bodies must still be awake here, or the zero below would prove nothing about
        // falling asleep.
        Assert.True(runtime.Physics.ActiveBodyCount > 0);

        runtime.StepFrames(300, 0.02f);
        Assert.Equal(0, runtime.Physics.ActiveBodyCount);
    }

    [Fact]
    public void Spheres_placed_off_their_body_centre_still_collide_the_general_way()
    {
        var registry = new SceneRegistry().Add("Offset", scene =>
        {
            scene.CreateObject("planet").AddComponent<SphereCollider>().Radius = 10f;
            var rock = scene.CreateObject("rock");
            rock.Transform.Position = new Vector3(0f, 13f, 0f);
            rock.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeRotation;
            // The radius is left at its default. A body resting at height 11 has this centre at
            // 10.5, which is the planet's 10 plus a radius of 0.5.
            rock.AddComponent<SphereCollider>().Center = new Vector3(0f, -0.5f, 0f);
        });
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = registry });
        runtime.Scenes.Start("Offset");
        runtime.StepFrames(300, 0.02f);

        // The collider's centre, half a unit below the body, rests on the surface.
        Assert.InRange(runtime.Scenes.ActiveScene.Find("rock")!.Transform.Position.Y, 10.95f, 11.05f);
    }
}
