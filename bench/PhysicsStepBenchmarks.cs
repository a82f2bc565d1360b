/*
 * Builds one crowd of spheres falling onto a fixed planet twice, once as an engine scene and once
 * as a bare Jitter2 world, and times a step of each. SetUp draws one set of start points for both
 * worlds and advances them by the same number of steps before measuring. After that each benchmark
 * method moves only its own world, which carries on from where the previous invocation left it.
 * The pull towards the origin comes from CentreAttractor on the engine side and from RawStep on
 * the other, so a change to one needs the same change in the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Scenes;
using EngineRigidBody = OrbitRally.Engine.Physics.RigidBody;

namespace OrbitRally.Bench;

/// <summary>
/// One engine physics frame (0.02 s: the step hooks pulling every body towards a planet, the
/// world step, the placement sync and the contact events) against Jitter2 stepping the same
/// bodies with the same pull and nothing else, the floor the engine can reach.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float PlanetRadius = 10f;
    private const float BodyRadius = 0.3f;
    private const float Pull = 12f;
    private const float Step = 0.02f;
    /// <summary>
    /// 300 steps of 0.02 s are 6 s of simulated time. Undamped, a fall from the farthest start (21)
    /// to contact (10.3) at 12 per second squared takes about 1.3 s.
    /// </summary>
    private const int SettleSteps = 300;

    private GameRuntime runtime = null!;
    private World world = null!;
    private Jitter2.Dynamics.RigidBody[] rawBodies = null!;

    [Params(50, 200, 500, 1000, 2000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        var starts = StartPoints(Bodies);
        var registry = new SceneRegistry().Add("Bodies", scene =>
        {
            scene.CreateObject("planet").AddComponent<SphereCollider>().Radius = PlanetRadius;
            for (var i = 0; i < starts.Length; i++)
            {
                var body = scene.CreateObject("body");
                body.Transform.Position = starts[i];
                var rb = body.AddComponent<EngineRigidBody>();
                rb.UseGravity = false;
                rb.Constraints = RigidBodyConstraints.FreezeRotation;
                body.AddComponent<SphereCollider>().Radius = BodyRadius;
                body.AddComponent<CentreAttractor>();
            }
        });
        runtime = new GameRuntime(new RuntimeOptions { Scenes = registry });
        runtime.Scenes.Start("Bodies");

        world = new World();
        world.Gravity = JVector.Zero;
        var planet = world.CreateRigidBody();
        planet.AddShape(new SphereShape(PlanetRadius));
        planet.MotionType = MotionType.Static;
        rawBodies = new Jitter2.Dynamics.RigidBody[starts.Length];
        for (var i = 0; i < starts.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(BodyRadius));
            body.Position = new JVector(starts[i].X, starts[i].Y, starts[i].Z);
            body.AffectedByGravity = false;
            body.Friction = 0.2f;
            body.Restitution = 0f;
            body.Damping = (0.002f, 0.005f);
            // RawStep adds the pull as a velocity change without dividing by mass, which equals a
            // force of the same size only at mass 1. This comes after AddShape because adding a
            // shape recomputes the mass.
            body.SetMassInertia(1f);
            // Linear axes only, the counterpart of FreezeRotation on the engine's bodies.
            body.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ;
            rawBodies[i] = body;
        }

        // Both worlds settle first, so the figures are the steady state, not the first fall.
        for (var i = 0; i < SettleSteps; i++)
        {
            runtime.Frame(Step);
            RawStep();
        }
    }

    [Benchmark(Baseline = true)]
    public void RawJitterStep() => RawStep();

    [Benchmark]
    public void EnginePhysicsFrame() => runtime.Frame(Step);

    private void RawStep()
    {
        for (var i = 0; i < rawBodies.Length; i++)
        {
            // Sleeping bodies are passed over, so no velocity builds up in a body at rest.
            var body = rawBodies[i];
            if (!body.IsActive)
            {
                continue;
            }

            var toCentre = -body.Position;
            // Within 0.001 of the centre there is no usable direction, and normalizing a zero
            // vector would give NaN. Otherwise each step adds 12 * 0.02 = 0.24 to the speed
            // towards the centre.
            if (toCentre.LengthSquared() > 1e-6f)
            {
                // The engine's way of applying a pull: into the raw velocity, which lets resting bodies sleep.
                body.Data.Velocity += JVector.Normalize(toCentre) * (Pull * Step);
            }
        }

        // The false keeps the step on the calling thread.
        world.Step(Step, false);
    }

    /// <summary>
    /// The fixed seed gives the same points on each call, and a smaller count yields the first
    /// points of a larger one. Distances run from 11 to 21, so no body starts touching the planet,
    /// whose contact distance is 10 + 0.3.
    /// </summary>
    private static Vector3[] StartPoints(int count)
    {
        var random = new Random(1);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var direction = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
            points[i] = direction * (11f + 10f * (float)random.NextDouble());
        }

        return points;
    }

    [IdleWhileBodyRests]
    private sealed class CentreAttractor : Component
    {
        private EngineRigidBody body = null!;

        protected override void OnSetUp() => body = Object.GetComponent<EngineRigidBody>()!;

        protected override void OnPhysicsStep()
        {
            var toCentre = -Transform.Position;
            if (toCentre.LengthSquared() > 1e-6f)
            {
                body.AddForce(Vector3.Normalize(toCentre) * Pull);
            }
        }
    }
}
