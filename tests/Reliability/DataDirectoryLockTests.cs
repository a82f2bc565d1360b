/*
 * Runs the real game on a temporary data directory and checks what happens when its lock file is
 * odd, cannot be taken, or cannot be made yet. Each test seeds a store with a known balance,
 * prepares the lock path, and starts the game through DrillProcess. The checks read the game's
 * error lines, exit code and one-line JSON summary, and then the store itself. The store is opened
 * here only before the game starts and after it has exited.
 */
using System.Text.Json;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Reliability;

/// <summary>The lock that keeps a second copy off a data directory, when its file is not what the game left there.</summary>
public sealed class DataDirectoryLockTests
{
    /// <summary>
    /// Differs from the 99 diamonds of a fresh SaveState, so a game that began from a blank save
    /// would miss the expected sum.
    /// </summary>
    private const int StoredDiamonds = 321;
    /// <summary>
    /// Upper limit for each single wait; the waits return as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Each text selects a case in the switch below. "read-only" has no label of its own and takes
    /// the default branch, as would a new name added here without a case.
    /// </summary>
    public static TheoryData<string> OddLockFiles => new() { "stale", "dangling link", "link to a file elsewhere", "folder", "fifo", "read-only" };

    [Theory]
    [MemberData(nameof(OddLockFiles))]
    public void An_odd_lock_file_is_not_another_copy_and_the_lock_still_keeps_a_second_copy_out(string odd)
    {
        using var data = new TempDirectory();
        using var elsewhere = new TempDirectory();
        // Seeding comes before the odd file is put down. The link and folder cases need lockPath
        // to be free, since creating them over an existing file throws.
        Seed(data.Path);
        var lockPath = data.File(DataDirectoryLock.FileName);
        var keptOutside = elsewhere.File("not-yours");
        switch (odd)
        {
            case "stale":
                File.WriteAllText(lockPath, "left by a copy that crashed");
                break;
            case "dangling link":
                // Even the target's parent folder is absent, so opening through the link cannot
                // create the target.
                File.CreateSymbolicLink(lockPath, elsewhere.File("missing/nowhere"));
                break;
            case "link to a file elsewhere":
                File.WriteAllText(keptOutside, "mine");
                File.CreateSymbolicLink(lockPath, keptOutside);
                break;
            case "folder":
                Directory.CreateDirectory(lockPath);
                break;
            case "fifo":
                // Opening a fifo can block until its other end is opened, so a careless start
                // would hang here and fail at the time-out.
                MakeFifo(lockPath);
                break;
            default:
                File.WriteAllText(lockPath, "");
                // A false result ends the test as passed, with nothing checked.
                if (!ReadOnlyFolder.MakeFileReadOnly(lockPath))
                {
                    return;
                }

                break;
        }

        try
        {
            // 28800 game seconds are eight hours of play, so this copy is meant to be stopped by
            // the signal below and not by its own time limit.
            using var first = DrillProcess.StartGame("--headless", "--bot", "--game-seconds", "28800", "--seed", "3", "--data-dir", data.Path);
            // The second copy may start only after this line is seen; otherwise it could reach the
            // lock first.
            Assert.True(first.WaitForError("the run begins", Patience), "the first copy never started: " + first.Errors);
            using (var second = DrillProcess.StartGame("--headless", "--bot", "--game-seconds", "10", "--seed", "3", "--data-dir", data.Path))
            {
                Assert.True(second.WaitForExit(Patience), "the second copy hung");
                // Ten game seconds keep a wrongly admitted copy short: it would finish and fail on
                // its exit code instead of the time-out.
                Assert.True(second.ExitCode == 5, $"a second copy ran beside the first ({second.ExitCode}): {second.Errors}");
            }

            first.Signal(15);
            Assert.True(first.WaitForExit(Patience), "the first copy did not end");
            Assert.True(first.ExitCode == 0, $"the first copy failed with {first.ExitCode}: {first.Errors}");
            Assert.DoesNotContain("already running", first.Errors);
            // The stale and read-only cases are regular files and must be used where they are, so
            // no move is reported. The two links, the folder and the fifo must each be moved aside
            // exactly once.
            Assert.Equal(odd is "stale" or "read-only" ? 0 : 1, first.Errors.Split('\n').Count(l => l.Contains("moved to " + lockPath + ".not-a-file-")));
            // With 7 diamonds picked the store must hold 321 + 7 = 328, which shows that the copy
            // holding the lock loaded the old balance and saved the new one.
            Assert.Equal(StoredDiamonds + Picked(first), StoredBalance(data.Path));
            if (odd == "link to a file elsewhere")
            {
                // The link itself must be moved, with nothing written through it to its target.
                Assert.Equal("mine", File.ReadAllText(keptOutside));
            }
        }
        finally
        {
            ReadOnlyFolder.UndoFile(lockPath);
        }
    }

    [Fact]
    public void A_lock_that_cannot_be_taken_is_said_on_screen_and_in_the_log_and_nothing_is_written()
    {
        using var data = new TempDirectory();
        Seed(data.Path);

        // A folder in the lock's place, in a folder where nothing can be moved.
        File.Delete(data.File(DataDirectoryLock.FileName));
        Directory.CreateDirectory(data.File(DataDirectoryLock.FileName));
        // Taken after Seed has closed the store, so a later difference can only come from the
        // game's run.
        var before = File.ReadAllBytes(data.File(GameStore.FileName));
        if (!ReadOnlyFolder.Make(data.Path))
        {
            return;
        }

        try
        {
            using var game = DrillProcess.StartGame("--headless", "--bot", "--game-seconds", "60", "--seed", "3", "--data-dir", data.Path);
            Assert.True(game.WaitForExit(Patience), "the game hung");
            // Being unable to save does not count as a failed run: the exit code stays 0.
            Assert.True(game.ExitCode == 0, $"the game failed with {game.ExitCode}: {game.Errors}");
            Assert.Contains("that keeps a second copy of the game off this data directory cannot be taken", game.Errors);
            Assert.Contains("progress can't be saved: " + DataDirectoryLock.UnguardedProblem, game.Errors);
            // Without a pickup there would be nothing to save, and the unchanged bytes below would
            // prove little.
            Assert.True(Picked(game) > 0);
        }
        finally
        {
            // Runs before data is disposed at the end of the method, while the folder still has to
            // be cleaned up.
            ReadOnlyFolder.Undo(data.Path);
        }

        // The stored progress was shown and played on, never written over.
        Assert.Equal(before, File.ReadAllBytes(data.File(GameStore.FileName)));
    }

    [Fact]
    public void A_lock_file_that_cannot_be_made_yet_is_made_once_the_folder_lets_it_and_then_everything_is_stored()
    {
        using var data = new TempDirectory();
        Seed(data.Path);
        File.Delete(data.File(DataDirectoryLock.FileName));
        var before = File.ReadAllBytes(data.File(GameStore.FileName));
        if (!ReadOnlyFolder.Make(data.Path))
        {
            return;
        }

        int picked;
        try
        {
            using var game = DrillProcess.StartGame("--headless", "--bot", "--game-seconds", "28800", "--seed", "3", "--data-dir", data.Path);
            Assert.True(game.WaitForError("progress can't be saved: " + DataDirectoryLock.UnguardedProblem, Patience), "the game never said it could not save: " + game.Errors);
            Assert.Contains("cannot be made", game.Errors);
            Assert.Equal(before, File.ReadAllBytes(data.File(GameStore.FileName)));

            // Done while the game is still playing, because the same process has to notice the
            // change. The call in the finally block covers a failure before this point.
            ReadOnlyFolder.Undo(data.Path);
            Assert.True(game.WaitForError("progress is being saved again", Patience), "the store was never written once the folder could take the lock: " + game.Errors);
            game.Signal(15);
            Assert.True(game.WaitForExit(Patience), "the game did not end");
            Assert.True(game.ExitCode == 0, $"the game failed with {game.ExitCode}: {game.Errors}");
            picked = Picked(game);
        }
        finally
        {
            ReadOnlyFolder.Undo(data.Path);
        }

        Assert.True(File.Exists(data.File(DataDirectoryLock.FileName)));
        // The summary counts the whole run, so the sum also covers diamonds picked while nothing
        // could be stored.
        Assert.Equal(StoredDiamonds + picked, StoredBalance(data.Path));
    }

    private static void Seed(string data)
    {
        using var store = GameStore.Open(data, new DebugLog());
        store.Preferences.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState { Diamonds = StoredDiamonds }));
        // Flush must report success in time, or the tests would start from a balance that never
        // reached the file.
        Assert.True(store.Flush(Patience));
    }

    private static int Picked(DrillProcess game)
    {
        // Call only after WaitForExit has returned true: output is collected on a background
        // thread, and Single fails unless exactly one line was printed.
        using var json = JsonDocument.Parse(Assert.Single(game.Lines()));
        return json.RootElement.GetProperty("diamondsPicked").GetInt32();
    }

    private static int StoredBalance(string data)
    {
        using var store = GameStore.Open(data, new DebugLog());
        return Helper.Deserialize<SaveState>(store.Preferences.GetString(PreferenceKeys.Save)).Diamonds;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
        // ExitCode throws while the process is still running, so the wait has to come first.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
