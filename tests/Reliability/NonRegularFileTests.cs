/*
 * Runs the game as a separate process on a data directory where one path it uses is taken by
 * something other than a regular file. Each case supplies that path, the kind of obstacle and the
 * expected warning. Progress is stored before the obstacle goes in and read back once the game has
 * exited, except when the database path itself is the one taken.
 */
using System.Text.Json;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Reliability;

/// <summary>A FIFO, a device or a folder where the game keeps a file: nothing opens it, so nothing hangs.</summary>
public sealed class NonRegularFileTests
{
    /// <summary>
    /// Real time allowed for 30 seconds of game time; running out of it is what counts as a hang.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static TheoryData<string, string, string> Cases => new()
    {
        // The file, what is put there, and what the one warning about it says.
        { "game.log", "fifo", "Cannot write the log file" },
        { "game.log", "device", "Cannot write the log file" },
        { GameStore.FileName + "-shm", "fifo", "was a FIFO, a device or a socket, not a file, so SQLite could not use it; it was moved to" },
        { GameStore.FileName + "-wal", "device", "was a FIFO, a device or a socket, not a file, so SQLite could not use it; it was moved to" },
        { GameStore.FileName + "-journal", "folder", "was a folder, not a file, so SQLite could not use it; it was moved to" },
        { GameStore.FileName, "fifo", "cannot be used (it is a FIFO, a device or a socket, not a file)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_plays_and_ends_with_one_warning_and_never_opens_it(string file, string kind, string warning)
    {
        // The obstacles need mkfifo and /dev/zero, so elsewhere the case returns early and counts
        // as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var data = new TempDirectory();
        var storesProgress = file != GameStore.FileName;
        if (storesProgress)
        {
            // Disposed at the end of this block, so the test's own store is closed before the
            // obstacle appears and the game starts.
            using var store = GameStore.Open(data.Path, new DebugLog());
            store.Preferences.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState { Diamonds = 300 }));
        }

        var path = data.File(file);
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!)
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "device":
                // A link to an existing device needs no root, as creating a device node would;
                // reading /dev/zero never reaches an end.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        using var game = DrillProcess.StartGame("--headless", "--bot", "--game-seconds", "30", "--seed", "3", "--data-dir", data.Path);

        Assert.True(game.WaitForExit(Patience), $"the game hung on the {kind} at {file}: {game.Errors}");
        Assert.True(game.ExitCode == 0, $"the game failed with {game.ExitCode}: {game.Errors}");
        // Fails on a repeated warning as well as on a missing one.
        Assert.Single(game.Errors.Split('\n'), line => line.Contains(warning));
        if (storesProgress)
        {
            using var json = JsonDocument.Parse(Assert.Single(game.Lines()));
            using var reopened = GameStore.Open(data.Path, new DebugLog());
            var stored = Helper.Deserialize<SaveState>(reopened.Preferences.GetString(PreferenceKeys.Save));
            // The seeded balance must survive and grow by the run's pickups: 12 picked means 312
            // stored.
            Assert.Equal(300 + json.RootElement.GetProperty("diamondsPicked").GetInt32(), stored.Diamonds);
        }
    }
}
