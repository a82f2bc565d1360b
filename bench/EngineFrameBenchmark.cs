using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;

namespace OrbitRally.Bench;

/// <summary>
/// One engine frame (set-ups, physics step, hooks, tasks, end of frame) with N bodies pulled
/// towards a fixed sphere every physics step, the load the planet scenes put on the engine.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private GameRuntime runtime = null!;

    [Params(200)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        var registry = new SceneRegistry().Add("Bodies", scene =>
        {
            var planet = scene.CreateObject("planet");
            planet.AddComponent<SphereCollider>().Radius = 10f;
            var random = new Random(1);
            for (var i = 0; i < Bodies; i++)
            {
                var body = scene.CreateObject("body" + i);
                var direction = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
                body.Transform.Position = direction * (11f + 10f * (float)random.NextDouble());
                var rb = body.AddComponent<RigidBody>();
                rb.UseGravity = false;
                rb.Constraints = RigidBodyConstraints.FreezeRotation;
                body.AddComponent<SphereCollider>().Radius = 0.3f;
                body.AddComponent<CentreAttractor>();
            }
        });
        runtime = new GameRuntime(new RuntimeOptions { Scenes = registry });
        runtime.Scenes.Start("Bodies");

        // Let the bodies fall and settle so the figure is the steady state, not the first fall.
        runtime.StepFrames(300, 0.02f);
    }

    [Benchmark]
    public void Frame() => runtime.Frame(0.02f);

    private sealed class CentreAttractor : Component
    {
        private RigidBody body = null!;

        protected internal override void OnSetUp() => body = Object.GetComponent<RigidBody>()!;

        protected internal override void OnPhysicsStep()
        {
            var toCentre = -Transform.Position;
            if (toCentre.LengthSquared() > 1e-6f)
            {
                body.AddForce(Vector3.Normalize(toCentre) * 12f);
            }
        }
    }
}
