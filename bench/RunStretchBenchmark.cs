using BenchmarkDotNet.Attributes;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Gameplay.Bot;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Bench;

/// <summary>
/// Frames of the real Earth run as the steering bot plays it, well into the run: a meteor cloned
/// every second and a diamond every few, rocks landing, burning out and coming back as new
/// meteors, pickups and the odd hit. The car has lives enough never to end the run, so every
/// invocation carries the same run further. What such a run still allocates is what it keeps
/// adding: each new body in the physics world, the diamonds that pile up on the planet beyond
/// those made ahead, the save record at each pickup.
/// </summary>
[MemoryDiagnoser]
public class RunStretchBenchmark
{
    private const int FramesPerInvoke = 600;
    private const float FrameSeconds = 1f / 60f;

    // Past the first burn-outs (a landed rock goes 112 s after it lands): from here on the
    // rocks that go are the ones the next meteors are made from.
    private const int WarmUpFrames = 150 * 60;

    private readonly SteeringBot bot = new();
    private GameRuntime runtime = null!;

    [GlobalSetup]
    public void PlayIntoTheRun()
    {
        runtime = new GameRuntime(new RuntimeOptions { Scenes = GameScenes.CreateRegistry(), Preferences = new MemoryPreferences(), Seed = 1 });
        GameBoot.Start(runtime, Planets.Earth.SceneName);
        runtime.StepFrames(1, FrameSeconds);
        runtime.FindFirst<car1Destroyed>()!.lives = int.MaxValue;
        Play(WarmUpFrames);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void SteadyFrame() => Play(FramesPerInvoke);

    private void Play(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            bot.Steer(runtime);
            runtime.Frame(FrameSeconds);
        }
    }
}
