using BenchmarkDotNet.Attributes;
using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Bench;

/// <summary>
/// The headless bot's frames past its first minute, exactly as <c>--headless --bot</c> plays
/// them: the steering bot drives, meteors fall and burn, diamonds are picked, and each game over
/// starts a new run. One session goes on from iteration to iteration, so the figure is the
/// average over minutes of play, restarts included.
/// </summary>
[MemoryDiagnoser]
public class BotFrameBenchmark
{
    /// <summary>A frame at 400 times real time: 1/60 s of game time in 41.7 µs.</summary>
    public const double FrameBudgetMicroseconds = 1e6 / 60 / 400;

    // A minute of game time in 1/60 s frames.
    private const double SecondsPerInvoke = 60;
    private const int FramesPerInvoke = 3600;

    private BotSession session = null!;

    [GlobalSetup]
    public void StartSession()
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 7 }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        session = new BotSession(runtime, Planets.Earth.SceneName);
        session.Run(SecondsPerInvoke);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public BotSummary MinuteOfPlay() => session.Run(SecondsPerInvoke);
}
