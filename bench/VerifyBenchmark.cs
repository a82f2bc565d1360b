using BenchmarkDotNet.Attributes;
using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Bench;

/// <summary>
/// What <c>--verify</c> does with a ten-minute file, in the process (no start-up): a fresh
/// runtime plays its runs headless and sets each distance reached beside the one claimed. The
/// target is under a second.
/// </summary>
[MemoryDiagnoser]
public class VerifyBenchmark
{
    private IReadOnlyList<RunReplay> tenMinutes = null!;

    [GlobalSetup]
    public void Record()
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 3 }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        runtime.FindFirst<ReplayDesk>()!.KeepEveryRun = true;
        new BotSession(runtime, Planets.Earth.SceneName).Run(600);

        // Through the file, as a player's file comes.
        tenMinutes = ReplayFile.Read(ReplayFile.Write(runtime.FindFirst<ReplayDesk>()!.RunsSoFar(), GameVersion.Current), GameVersion.Current);
    }

    [Benchmark]
    public int VerifyTenMinutes() =>
        ReplayVerifier.Run(tenMinutes, new HostOptions { VerifyPath = "bench.orrp" }, GameScenes.CreateRegistry(), new DebugLog(), TextWriter.Null);
}
