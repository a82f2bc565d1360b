using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using EngineRigidBody = OrbitRally.Engine.Physics.RigidBody;

namespace OrbitRally.Bench;

/// <summary>
/// The engine's physics frames (0.02 s each: the step hooks pulling every body towards a planet,
/// the world step, the placement sync and the contact events) against the floor: a Jitter2 world
/// made exactly as the engine makes its own (<see cref="PhysicsWorld.NewJitterWorld"/>: the
/// deterministic solver, the sphere-pair contacts, the same candidate-pair table, Jitter's sleep
/// settings untouched in both) stepping the same bodies with the same pull and nothing else. Two states, a class each: at
/// rest, every body settled and asleep (<see cref="PhysicsStepRestingBenchmarks"/>); and falling,
/// the first second after N bodies are dropped at once, every one awake, as a <c>--meteors N</c>
/// start (<see cref="PhysicsStepFallingBenchmarks"/>).
/// </summary>
public abstract class PhysicsStepBenchmarks
{
    /// <summary>Physics frames a measured invoke runs: one second of game time.</summary>
    public const int Frames = 50;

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

    protected void RawSecond()
    {
        for (var i = 0; i < Frames; i++)
        {
            RawStep();
        }
    }

    protected void EngineSecond()
    {
        for (var i = 0; i < Frames; i++)
        {
            runtime.Frame(Step);
        }
    }

    /// <summary>Both worlds, dropped and then settled: the figures at rest are the steady state, not the fall.</summary>
    protected void StartBothAndSettle()
    {
        StartEngine();
        StartRaw();
        for (var i = 0; i < SettleSteps; i++)
        {
            runtime.Frame(Step);
            RawStep();
        }
    }

    // The first step, where the engine makes the bodies' bindings, stays out of the figures.
    // Neither side takes the room a crowd added at once takes (MakeRoomForMoreBodies): its
    // candidate-pair table, sized for a crowd coming down onto one planet, has 65 536 slots at
    // 1 000 bodies and 262 144 at 2 000, and Jitter walks every slot each step, on both sides
    // alike; the floor stays the leanest world Jitter runs these bodies in.
    protected void StartEngine()
    {
        BuildEngine();
        runtime.Frame(Step);
    }

    protected void StartRaw()
    {
        BuildRaw();
        RawStep();
    }

    private void BuildEngine()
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
    }

    private void BuildRaw()
    {
        var starts = StartPoints(Bodies);
        world = PhysicsWorld.NewJitterWorld();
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
            body.SetMassInertia(1f);
            body.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ;
            rawBodies[i] = body;
        }
    }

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

    /// <summary>
    /// Runs the benchmarks with tiered compilation off, every method compiled fully at its first
    /// call, as the bot plays. A falling second is measured on a fresh drop, a handful of invokes
    /// in all: with tiering, both sides would still run the runtime's first, quick code when they
    /// are measured (at 2 000 bodies Jitter's step took 2.5 times as long as once compiled fully),
    /// and the figures would say how far the runtime had got, not what a session's frames cost.
    /// </summary>
    protected sealed class FullyCompiledAttribute() : JobMutatorConfigBaseAttribute(
        Job.Default.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0")));

    [IdleWhileBodyRests]
    private sealed class CentreAttractor : Component
    {
        private EngineRigidBody body = null!;

        protected internal override void OnSetUp() => body = Object.GetComponent<EngineRigidBody>()!;

        protected internal override void OnPhysicsStep()
        {
            var toCentre = -Transform.Position;
            if (toCentre.LengthSquared() > 1e-6f)
            {
                body.AddForce(Vector3.Normalize(toCentre) * Pull);
            }
        }
    }
}

/// <summary>
/// At rest: a second of frames of the settled worlds, many invokes to an iteration (an invoke takes
/// a few microseconds, and one alone is mostly the timer's own noise).
/// </summary>
[MemoryDiagnoser]
[PhysicsStepBenchmarks.FullyCompiled]
public class PhysicsStepRestingBenchmarks : PhysicsStepBenchmarks
{
    [GlobalSetup]
    public void SetUp() => StartBothAndSettle();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void RawJitterSecond() => RawSecond();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void EnginePhysicsSecond() => EngineSecond();
}

/// <summary>
/// Falling: a fresh drop for every measured second, of the side measured alone (the world built
/// last is the one the processor's caches hold, and each side is to have that).
/// </summary>
[MemoryDiagnoser]
[PhysicsStepBenchmarks.FullyCompiled]
public class PhysicsStepFallingBenchmarks : PhysicsStepBenchmarks
{
    [IterationSetup(Target = nameof(RawJitterSecond))]
    public void DropRaw() => StartRaw();

    [IterationSetup(Target = nameof(EnginePhysicsSecond))]
    public void DropEngine() => StartEngine();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void RawJitterSecond() => RawSecond();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void EnginePhysicsSecond() => EngineSecond();
}
