using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Desktop.Replays;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Desktop.Bot;

/// <summary>The headless bot mode: the real scenes at full speed, played by the steering bot, summed up in one JSON line.</summary>
public static class BotHost
{
    public static int Run(HostOptions options, SceneRegistry scenes, DebugLog log, TextWriter output)
    {
        FullyCompiledBot.PrepareChild(log);
        var name = options.SceneName ?? Planets.Earth.SceneName;
        var runtime = options.DataDirectory is null
            ? StartInMemory(options, scenes, name, log)
            : GameSession.Start(options with { SceneName = name }, scenes, log, new NullAudioBackend { Record = false });
        if (runtime is null)
        {
            return ExitCodes.NoSuchScene;
        }

        var desk = runtime.FindFirst<ReplayDesk>();
        if (options.RecordPath is not null && desk is not null)
        {
            desk.KeepEveryRun = true;
        }

        var summary = new BotSession(runtime, name).Run(options.GameSeconds);
        var recorded = options.RecordPath is not { } path || ReplayHost.SaveRecording(path, runtime, log);
        GameSession.Stop(runtime);
        output.WriteLine(summary.ToJson());
        return recorded ? ExitCodes.Ok : ExitCodes.ReplaysNotWritten;
    }

    /// <summary><c>--headless --replay FILE</c>: plays the file's runs and prints the summary their session printed.</summary>
    public static int RunReplay(IReadOnlyList<RunReplay> runs, HostOptions options, SceneRegistry scenes, DebugLog log, TextWriter output)
    {
        var runtime = StartInMemory(options, scenes, log);
        var summary = new ReplaySession(runtime).Run(runs);
        GameSession.Stop(runtime);
        output.WriteLine(summary.ToJson());
        return ExitCodes.Ok;
    }

    /// <summary>
    /// A runtime on a store that lives only as long as the session, with the default local
    /// services, so a bot's runs never reach the player's progress or scores.
    /// </summary>
    public static GameRuntime? StartInMemory(HostOptions options, SceneRegistry scenes, string sceneName, DebugLog log)
    {
        if (scenes.IndexOf(sceneName) < 0)
        {
            log.Warning($"No scene named '{sceneName}'.");
            return null;
        }

        var runtime = StartInMemory(options, scenes, log);
        GameBoot.Start(runtime, sceneName, prepareDesk: options.PrepareDesk);
        GameSession.AddExtraMeteors(options, runtime);
        return runtime;
    }

    /// <summary>The same runtime with its session objects in place and no scene started yet (a replay starts its own).</summary>
    public static GameRuntime StartInMemory(HostOptions options, SceneRegistry scenes, DebugLog log)
    {
        var runtime = new GameRuntime(options.ForRuntime(log, scenes, new MemoryPreferences(), new NullAudioBackend { Record = false }));
        GameBoot.AddSessionObjects(runtime);
        return runtime;
    }
}
