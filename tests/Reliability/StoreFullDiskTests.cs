/*
 * Fills a small tmpfs while a bot drives an Earth run, then frees it, and checks that the progress
 * made meanwhile reaches the SQLite store and that the player's notice comes and goes. The order
 * matters: the first record must land before the disk is filled, a frame must pass before the
 * notice is read, and the runtime must stop before the file is reopened for comparison.
 * StartEarthRun and Values also serve StoreStartFaultTests, which starts the same run and compares
 * the live state with the reopened one as text.
 */
using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Services;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Reliability;

/// <summary>The game's store on a disk that fills up during play and frees up again, on a real tmpfs.</summary>
public sealed class StoreFullDiskTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [TmpfsFact]
    public void Progress_made_while_the_disk_is_full_is_stored_once_space_returns_and_the_player_is_told_meanwhile()
    {
        using var disk = new SmallTmpfs(kilobytes: 8 * 1024);
        var data = Path.Combine(disk.Path, "data");
        var sink = new MemoryLogSink();
        var runtime = StartEarthRun(data, sink);
        var store = ((SqlitePreferences)runtime.Preferences).Store;
        var session = new BotSession(runtime, Planets.Earth.SceneName);
        // Waiting here makes the fault strike a store that already works; filling the disk sooner
        // would test a failed start instead.
        Assert.True(store.Flush(Patience), "the first record never landed");

        var filler = disk.Fill();
        session.Run(gameSeconds: 150);
        // Read while no write can land, so a value above 20 at the end shows that preferences
        // answer without the disk.
        var reachedWhileFull = runtime.Preferences.GetFloat(PreferenceKeys.BestOnEarth);
        // This flush is expected to fail, so a limit as long as Patience could only slow the test.
        Assert.False(store.Flush(TimeSpan.FromSeconds(1)), "a write landed on a full disk");
        Assert.Equal("the disk is full", store.SaveProblem);
        runtime.StepFrames(1);
        var notice = runtime.FindFirst<SaveNotice>()!;
        Assert.True(notice.panel!.ActiveInHierarchy);
        Assert.Equal("Progress can't be saved: the disk is full", notice.text!.Content);

        File.Delete(filler);
        Assert.True(store.Flush(Patience), "the writes made while the disk was full never landed once it was freed");
        session.Run(gameSeconds: 30);
        runtime.StepFrames(1);
        Assert.False(notice.panel.ActiveInHierarchy);
        // Taken before the stop, as the text that the reopened file has to reproduce.
        var reached = Values(runtime.Preferences, GameServices.Client);
        GameSession.Stop(runtime);

        Assert.True(reachedWhileFull > 20f, $"the bot reached only {reachedWhileFull} m while the disk was full");
        // SQLite removes the log when the last connection closes cleanly, so a leftover points to
        // a connection still open or a checkpoint not finished.
        Assert.False(File.Exists(Path.Combine(data, GameStore.FileName + "-wal")), "the clean exit left a write-ahead log");
        using var reopened = GameStore.Open(data, new DebugLog());
        Assert.Equal(reached, Values(reopened.Preferences, new LocalGameServices(reopened.Leaderboards, new LeaderboardIds())));
        Assert.Single(sink.Warnings, w => w.StartsWith("progress can't be saved: the disk is full", StringComparison.Ordinal));
        Assert.Single(sink.Messages, m => m == "progress is being saved again");
    }

    /// <summary>The Earth run as the host starts it on the player's store in <paramref name="data"/>.</summary>
    internal static GameRuntime StartEarthRun(string data, MemoryLogSink sink)
    {
        // Static fields outlive a runtime within the test process, so what an earlier run left in
        // them is cleared before the next start.
        car1Destroyed.stopScore = false;
        car1Destroyed.Instance = null;
        var log = new DebugLog();
        log.AddSink(sink);
        var options = new HostOptions { DataDirectory = data, Seed = 3, Headless = true, SceneName = Planets.Earth.SceneName };
        var runtime = GameSession.Start(options, GameScenes.CreateRegistry(), log, new NullAudioBackend { Record = false })!;
        // Callers cast Preferences to SqlitePreferences to reach its Store, so another kind of
        // preferences is caught here first.
        Assert.IsType<SqlitePreferences>(runtime.Preferences);
        return runtime;
    }

    /// <summary>Every key the game keeps, and each board's best, as one comparable text.</summary>
    internal static string Values(IPreferences store, IGameServices boards)
    {
        var text = new System.Text.StringBuilder();
        text.Append("save=").Append(store.GetString(PreferenceKeys.Save, "-")).Append('\n');
        text.Append("characterSelected=").Append(store.HasKey(PreferenceKeys.CharacterSelected) ? store.GetInt(PreferenceKeys.CharacterSelected).ToString() : "-").Append('\n');
        text.Append("lastDiamondOpen=").Append(store.GetString(PreferenceKeys.LastDiamondOpen, "-")).Append('\n');
        foreach (var board in PlanetBoards.All)
        {
            // An absent key prints "-" and a stored zero prints "0", so losing a key shows up as a
            // difference. "R" keeps every digit needed to tell two floats apart.
            text.Append(board.Planet.BestKey).Append('=').Append(store.HasKey(board.Planet.BestKey) ? store.GetFloat(board.Planet.BestKey).ToString("R") : "-");
            text.Append(' ').Append(board.BoardId).Append('=').Append(boards.Leaderboard(board.BoardId).BestSubmitted?.ToString() ?? "-").Append('\n');
        }

        return text.ToString();
    }
}
