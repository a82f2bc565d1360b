using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Platform;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay.Bot;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Services;
using OrbitRally.Game.Settings;

namespace OrbitRally.Desktop.Host;

/// <summary>Builds the runtime both hosts drive, with the player's stores and settings, and starts its first scene.</summary>
public static class GameSession
{
    /// <summary>
    /// The runtime with the build's scenes, started at <see cref="HostOptions.SceneName"/> or the
    /// first registered scene. Returns null (and logs why) when there is no such scene.
    /// </summary>
    public static GameRuntime? Start(HostOptions options, SceneRegistry scenes, DebugLog log, IAudioBackend audio)
    {
        var name = options.SceneName ?? scenes.At(0)?.Name;
        if (name is null || scenes.IndexOf(name) < 0)
        {
            log.Warning(name is null ? "The build has no scenes." : $"No scene named '{name}'. Scenes: {string.Join(", ", SceneNames(scenes))}.");
            return null;
        }

        var folders = PlayerFolders.Resolve(options.DataDirectory);
        var dataDirectory = folders.Data;
        SaveManager.RecoveryDirectory = dataDirectory;
        if (dataDirectory is null)
        {
            log.Warning(folders.NowhereWarning);
        }

        var store = dataDirectory is null ? GameStore.InMemory(PlayerFolders.NowhereProblem)
            : options.UnguardedBecause is { } unguarded ? GameStore.OpenToRead(dataDirectory, log, unguarded)
            : GameStore.Open(dataDirectory, log, options.LockLater is { } later ? later.TryTakeNow : null);
        var settings = GameSettingsLoader.Load(GameSettingsLoader.OverridePath(folders), log);
        GameServices.Use(settings, new LocalAdvertising(settings.RewardedVideoReady), new LocalGameServices(store.Leaderboards, settings.Leaderboards));

        var runtime = new GameRuntime(options.ForRuntime(log, scenes, store.Preferences, audio));
        runtime.Urls = new SystemBrowser(log);
        GameBoot.Start(runtime, name, store.BestReplays, store.DailyBests, desk =>
        {
            desk.ExportFolder = folders.Replays;
            options.PrepareDesk(desk);
        });

        AddExtraMeteors(options, runtime);
        return runtime;
    }

    /// <summary>The crowd <c>--meteors</c> asks for, in whichever planet run the session started.</summary>
    public static void AddExtraMeteors(HostOptions options, GameRuntime runtime)
    {
        if (options.ExtraMeteors > 0)
        {
            RunLoad.Scatter(runtime, options.ExtraMeteors, diamonds: 0, options.SessionSeed);
        }

        if (options.RoadPairs > 0)
        {
            RunLoad.LayOnRoad(runtime, options.RoadPairs);
        }
    }

    /// <summary>Closes the player's store: what is not yet on disk is committed, with a bounded wait.</summary>
    public static void Stop(GameRuntime runtime)
    {
        runtime.FindFirst<ReplayDesk>()?.SessionEnding();

        // Quitting from a replay: the player's own store is the one to close.
        var preferences = runtime.Preferences is ReplayPreferences replay ? replay.Player : runtime.Preferences;
        if (preferences is IDisposable store)
        {
            store.Dispose();
        }
    }

    private static IEnumerable<string> SceneNames(SceneRegistry scenes)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            yield return scenes.At(i)!.Name;
        }
    }
}
