/*
 * Starts the game on a store that holds progress but cannot be written, and checks that the old
 * progress shows, the notice gives the reason, and the new progress lands once the cause is gone.
 * Three tests each set up one cause and hand PlayThrough the expected wording and an action that
 * removes it. StoreProgress has to come before the cause, because it writes. The remaining test
 * plays no run: it opens a read-only file and reads back what was stored. ReadOnlyFolder takes
 * write access away and gives it back.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Services;
using OrbitRally.Game.Settings;
using OrbitRally.Tests.Persistence;
using Xunit.Abstractions;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// The store when it cannot be opened for writing as the game starts, on a real filesystem: the
/// stored progress shows at once, the notice says why it is not saved, and once the cause is gone
/// everything played since the start is stored.
/// </summary>
public sealed class StoreStartFaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// PlayThrough requires the run to end above both stored values, so they must stay below what
    /// the bot reaches in 150 game seconds.
    /// </summary>
    private const int StoredDiamonds = 321;
    private const float StoredBest = 60.5f;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [TmpfsFact]
    public void A_disk_full_at_start_and_freed_during_play()
    {
        using var disk = new SmallTmpfs(kilobytes: 4 * 1024);
        var data = Path.Combine(disk.Path, "data");
        StoreProgress(data);
        var filler = disk.Fill();

        PlayThrough(data, "the disk is full", clear: () => File.Delete(filler));
    }

    [Fact]
    public void Another_program_holding_the_file_at_start_and_letting_go_during_play()
    {
        using var data = new TempDirectory();
        StoreProgress(data.Path);
        // Without pooling, Close really lets go of the file; a pooled connection would keep it
        // open and locked.
        using var otherProgram = new SqliteConnection($"Data Source={data.File(GameStore.FileName)};Pooling=False");
        otherProgram.Open();
        // In this mode SQLite keeps its file locks after a transaction ends, so the hold lasts
        // until the connection closes.
        Execute(otherProgram, "PRAGMA locking_mode = EXCLUSIVE");
        Execute(otherProgram, "BEGIN EXCLUSIVE");
        Execute(otherProgram, "INSERT INTO preferences (key, kind, int_value) VALUES ('theirs', 0, 7)");

        PlayThrough(data.Path, "another program is holding the save file", clear: () =>
        {
            // The commit stores the other program's row, and the close after it is what releases
            // the lock.
            Execute(otherProgram, "COMMIT");
            otherProgram.Close();
        });

        using var reopened = GameStore.Open(data.Path, new DebugLog());
        // The other program's row must outlast the game's own backlog; a store that replaced the
        // file instead of writing into it would lose the 7.
        Assert.Equal(7, reopened.Preferences.GetInt("theirs"));
    }

    [Fact]
    public void A_read_only_folder_made_writable_during_play()
    {
        using var data = new TempDirectory();
        StoreProgress(data.Path);
        if (!ReadOnlyFolder.Make(data.Path))
        {
            return; // neither a file mode nor the immutable flag is available here
        }

        try
        {
            PlayThrough(data.Path, "the save folder is read-only", clear: () => ReadOnlyFolder.Undo(data.Path));
        }
        finally
        {
            // After a full PlayThrough this is a second undo, which only sets the same state
            // again. It matters when an assertion fails before the cause is cleared, since the
            // temporary folder could not be emptied otherwise.
            ReadOnlyFolder.Undo(data.Path);
        }
    }

    [Fact]
    public void A_save_file_that_can_only_be_read_still_shows_the_bests_the_boards_and_the_kept_replays()
    {
        using var data = new TempDirectory();
        var replay = OrbitRally.Game.Replays.ReplayFile.Write([new OrbitRally.Game.Replays.RunReplay(Planets.Earth.SceneName, 0, 7) { Distance = StoredBest }], OrbitRally.Game.Replays.GameVersion.Current);
        using (var store = GameStore.Open(data.Path, new DebugLog()))
        {
            store.Preferences.SetFloat(PreferenceKeys.BestOnEarth, StoredBest);
            store.Leaderboards.Submit("HighScoreEarth", "local", 4321, DateTimeOffset.UnixEpoch);
            store.BestReplays.Keep(Planets.Earth.SceneName, StoredBest, replay);
            Assert.True(store.Flush(Patience));
        }

        // The store is flushed and closed by now, so its contents are in place before the file
        // loses its write permission.
        var file = Path.Combine(data.Path, GameStore.FileName);
        if (!ReadOnlyFolder.MakeFileReadOnly(file))
        {
            return; // neither a file mode nor the immutable flag is available here
        }

        try
        {
            var sink = new MemoryLogSink();
            var log = new DebugLog();
            log.AddSink(sink);
            using var store = GameStore.Open(data.Path, log);
            Assert.Contains(sink.Warnings, w => w.Contains("can be read but not written", StringComparison.Ordinal));
            Assert.Equal(StoredBest, store.Preferences.GetFloat(PreferenceKeys.BestOnEarth));
            Assert.Equal(4321, store.Leaderboards.Best("HighScoreEarth"));
            Assert.Equal(StoredBest, store.BestReplays.Distance(Planets.Earth.SceneName));
            Assert.Equal(replay, store.BestReplays.File(Planets.Earth.SceneName));
        }
        finally
        {
            ReadOnlyFolder.UndoFile(file);
        }
    }

    private static void StoreProgress(string data)
    {
        using var store = GameStore.Open(data, new DebugLog());
        store.Preferences.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState { Diamonds = StoredDiamonds }));
        store.Preferences.SetFloat(PreferenceKeys.BestOnEarth, StoredBest);
        // Asserted so that a failed preparation stops here and is not mistaken for progress lost
        // by the start under test.
        Assert.True(store.Flush(Patience));
    }

    private void PlayThrough(string data, string problem, Action clear)
    {
        // The cause must already be in place on entry. The given problem text has to match the
        // store's wording, since both the notice and the logged warning are compared with it.
        var sink = new MemoryLogSink();
        var runtime = StoreFullDiskTests.StartEarthRun(data, sink);
        var store = ((SqlitePreferences)runtime.Preferences).Store;
        runtime.StepFrames(1);

        // What the file holds shows from the first frame.
        Assert.Equal(StoredDiamonds, SaveManager.Instance!.state.Diamonds);
        Assert.Equal(StoredBest, runtime.Preferences.GetFloat(PreferenceKeys.BestOnEarth));

        // Why it is not saved shows as soon as the writer learns it: mostly when it opens the file,
        // but a full disk may let the opening through and refuse the first commit, one gathering later.
        var notice = runtime.FindFirst<SaveNotice>()!;
        // The condition steps a frame on each try, because waiting alone would not move the game
        // on and the panel could not change.
        Assert.True(SpinWait.SpinUntil(() => { runtime.StepFrames(1); return notice.panel!.ActiveInHierarchy; }, Patience), "the notice never said why progress is not saved");
        Assert.Equal(SaveNotice.Prefix + problem, notice.text!.Content);

        new BotSession(runtime, Planets.Earth.SceneName).Run(gameSeconds: 150);
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(300)), "progress was stored while the cause was still there");
        // No play follows this snapshot except a single frame, so the text taken after the cause
        // is cleared must equal it.
        var reachedWhileStuck = StoreFullDiskTests.Values(runtime.Preferences, GameServices.Client);

        clear();

        // Unhurried, as in play: the writer's own back-off finds the file usable again.
        var clock = Stopwatch.StartNew();
        // The wait ends when commits have caught up with everything staged. Flush is called only
        // afterwards, so this measures the writer's own recovery.
        Assert.True(SpinWait.SpinUntil(() => store.Writer!.CommittedThrough >= store.Writer.Staged, Patience), "the progress made since the start never landed once the cause was gone");
        output.WriteLine($"{problem}: stored {clock.ElapsedMilliseconds} ms after the cause was cleared");
        Assert.True(store.Flush(Patience));
        runtime.StepFrames(1);
        Assert.False(notice.panel!.ActiveInHierarchy);
        var reached = StoreFullDiskTests.Values(runtime.Preferences, GameServices.Client);
        GameSession.Stop(runtime);

        Assert.Equal(reachedWhileStuck, reached);
        // Strictly more than 321 diamonds and 60.5 m, so the reopened file cannot match merely by
        // still holding the old progress.
        Assert.True(SaveManager.Instance.state.Diamonds > StoredDiamonds && runtime.Preferences.GetFloat(PreferenceKeys.BestOnEarth) > StoredBest, reached);
        Assert.False(File.Exists(Path.Combine(data, GameStore.FileName + "-wal")), "the clean exit left a write-ahead log");
        using var reopened = GameStore.Open(data, new DebugLog());
        Assert.Equal(reached, StoreFullDiskTests.Values(reopened.Preferences, new LocalGameServices(reopened.Leaderboards, new LeaderboardIds())));
        // A single warning is allowed for the whole outage, however many attempts to write were
        // refused.
        Assert.Single(sink.Warnings, w => w.StartsWith("progress can't be saved: " + problem, StringComparison.Ordinal));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        // A statement that fails throws, so a lock that could not be taken ends the test before
        // the game starts.
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

/// <summary>A folder nothing can be created in, or a file nothing can write: a file mode, or for root (whom modes do not stop) the immutable flag.</summary>
internal static class ReadOnlyFolder
{
    public static bool Make(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        if (Environment.UserName != "root")
        {
            // Read and execute let files be listed and opened, but none created or removed. The
            // database file keeps its own mode, yet SQLite cannot create the journal or log it
            // needs beside it.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return true;
        }

        return Chattr("+i", path);
    }

    /// <summary>
    /// Has to take the same branch as Make, since a mode change does not lift the immutable flag.
    /// </summary>
    public static void Undo(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        if (Environment.UserName != "root")
        {
            // Sets a fixed owner-only mode rather than restoring the one the folder had before
            // Make.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        else
        {
            Chattr("-i", path);
        }
    }

    /// <summary>A file the player cannot write: a file mode, or for root the immutable flag.</summary>
    public static bool MakeFileReadOnly(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        if (Environment.UserName != "root")
        {
            // Only the file is closed to writing here; the folder still accepts new files next to
            // it.
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
            return true;
        }

        return Chattr("+i", path);
    }

    public static void UndoFile(string path)
    {
        // Setting the mode of a missing file would throw, and from a finally block that would hide
        // the test's own failure.
        if (!OperatingSystem.IsLinux() || !File.Exists(path))
        {
            return;
        }

        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        else
        {
            Chattr("-i", path);
        }
    }

    /// <summary>
    /// True only when chattr ran and exited with 0. A file system without the flag, or a process
    /// not permitted to set it, gives false, and the calling test then returns early.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            // The flag and path go as separate arguments, so a path with spaces stays whole.
            // Redirecting the error stream keeps chattr's complaints out of the test output.
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example because
            // chattr is not installed; that counts as a refusal.
            return false;
        }
    }
}
