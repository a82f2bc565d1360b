using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Physics;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Tests.Driving;

/// <summary>A headless runtime running one hand-built scene, with its log kept for the test.</summary>
internal sealed class DrivingWorld
{
    public const float Step = 0.02f;

    private DrivingWorld(GameRuntime runtime, MemoryLogSink log)
    {
        Runtime = runtime;
        Log = log;
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; }

    public static DrivingWorld Start(Action<Scene> build) => Start(new DelegateSceneDefinition("Test", build));

    public static DrivingWorld Start(SceneDefinition definition)
    {
        var log = new MemoryLogSink();
        var debugLog = new DebugLog();
        debugLog.AddSink(log);
        var runtime = new GameRuntime(new RuntimeOptions { Log = debugLog, Scenes = new SceneRegistry().Add(definition) });
        runtime.Scenes.Start(definition.Name);
        return new DrivingWorld(runtime, log);
    }

    public void Frames(int count, float seconds = 1f / 60f) => Runtime.StepFrames(count, seconds);

    /// <summary>One frame of exactly one physics step.</summary>
    public void PhysicsStep() => Runtime.Frame(Step);

    public static PlanetScript AddPlanet(Scene scene, Vector3 position, string name = "Planet")
    {
        var planet = scene.CreateObject(name);
        planet.Transform.Position = position;
        return planet.AddComponent<PlanetScript>();
    }

    /// <summary>A free body without a collider; with a planet it gets a gravity body attracted by that planet.</summary>
    public static RigidBody AddBody(Scene scene, Vector3 position, PlanetScript? planet, float mass = 1f, Quaternion? rotation = null)
    {
        var o = scene.CreateObject("Body");
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        if (planet is not null)
        {
            o.AddComponent<PlayerGravityBody>().attractorPlanet = planet;
        }
        else
        {
            body.UseGravity = false;
        }

        return body;
    }

    /// <summary>Heading about the world up axis in degrees: 0 along +z, positive towards +x (clockwise seen from above).</summary>
    public static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    /// <summary>Asserts two rotations are the same turn (q and −q are), component by component.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        var sign = Quaternion.Dot(expected, actual) < 0 ? -1f : 1f;
        var a = actual * sign;
        var worst = MathF.Max(MathF.Max(MathF.Abs(a.X - expected.X), MathF.Abs(a.Y - expected.Y)), MathF.Max(MathF.Abs(a.Z - expected.Z), MathF.Abs(a.W - expected.W)));
        Assert.True(worst <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
