using BenchmarkDotNet.Attributes;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Gameplay.Bot;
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

        RunLoad.Scatter(runtime, Meteors, Diamonds, seed: 9);

        // The spawners go, so the counts hold still while measuring.
        runtime.FindFirst<spawnEnemies>()!.Object.Destroy();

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
}
