using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Bench;

/// <summary>
/// A whole engine frame of a real Earth run (car, chase camera, HUD, planet) with 120 meteors and
/// 100 diamonds placed from the scene's own templates and left to land. The spawners are
/// removed so the counts hold still while measuring; the car keeps driving, on a path the rocks and
/// gems leave clear, so none of them is used up. Each iteration builds the run afresh because a
/// landed meteor burns out after 112 s of game time.
/// </summary>
[MemoryDiagnoser]
public class PlanetFrameBenchmark
{
    /// <summary>The budget of one frame at 60 frames a second.</summary>
    public const double FrameBudgetMicroseconds = 1e6 / 60;

    private const int Meteors = 120;
    private const int Diamonds = 100;
    private const int FramesPerInvoke = 600;
    private const float FrameSeconds = 1f / 60f;

    private GameRuntime runtime = null!;

    [IterationSetup]
    public void BuildRun()
    {
        runtime = new GameRuntime(new RuntimeOptions { Scenes = GameScenes.CreateRegistry(), Preferences = new MemoryPreferences(), Seed = 5 });
        GameBoot.Start(runtime, Planets.Earth.SceneName);
        runtime.StepFrames(2, FrameSeconds);

        var meteors = runtime.FindFirst<spawnEnemies>()!;
        var diamonds = runtime.FindFirst<DiamondSpawner>()!;
        var car = runtime.FindFirst<PlayerMovementScript>()!.Transform;
        var planet = meteors.planet!.Transform.Position;
        var random = new Random(9);
        Scatter(meteors.character!, Meteors, 31f, car, planet, random);
        Scatter(diamonds.Diamond!, Diamonds, 11f, car, planet, random);

        // Timed tasks outlive a switched-off object, so the spawners go altogether.
        meteors.Object.Destroy();

        // Let the rocks fall, land and burn down to embers: the state a long run reaches.
        runtime.StepFrames(300, FrameSeconds);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void SteadyFrame()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            runtime.Frame(FrameSeconds);
        }
    }

    /// <summary>Places clones at random on a sphere, away from the great circle the car drives along.</summary>
    private void Scatter(SceneObject template, int count, float distance, Transform car, Vector3 centre, Random random)
    {
        var pathNormal = car.Right;
        for (var placed = 0; placed < count;)
        {
            var d = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
            if (MathF.Abs(Vector3.Dot(d, pathNormal)) < 0.3f)
            {
                continue;
            }

            var clone = runtime.Instantiate(template, centre + d * distance, Quaternion.Identity);
            clone.Transform.LookAt(centre, Vector3.UnitY);
            clone.Transform.Rotate(-90f, 0f, 0f);
            placed++;
        }
    }
}
