/*
 * Plants replay bytes that cannot be used in the store's row for Earth, then lets the game or the
 * bot run on that data directory. Prepare writes the row and the stored best through GameStore and
 * closes it before the game opens the same directory; KeptAside later reads the database with
 * plain SQL, so what was set aside is checked without the store's own reading code. The bytes must
 * come back unchanged, while play goes on without a fault.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Tests.EndToEnd;
using OrbitRally.Tests.Persistence;
using OrbitRally.Tests.Reliability;

namespace OrbitRally.Tests.Replays;

/// <summary>A planet's stored best that cannot be read, met by the game as a player starts it and by the bot.</summary>
public sealed class UnreadableBestTests
{
    /// <summary>
    /// Far below the 900 m claimed by the planted row, and low enough for a short run to beat. If
    /// the row's claim were the bar, the run played here would not be kept.
    /// </summary>
    private const float StoredBest = 0.5f;

    // Bytes sealed with a sound checksum, so only the reader's own checks can find them out.
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "no Brotli", CraftedReplay.AroundPacked("not brotli"u8.ToArray()) },
        { "fifty million frames", CraftedReplay.WithBody(CraftedReplay.Run(frameCount: 50_000_000)) },
        { "another planet's run", ReplayFile.Write([new RunReplay(Planets.Mars.SceneName, 0, 1)], GameVersion.Current) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void It_is_set_aside_with_one_warning_and_the_next_best_takes_its_row(string what, byte[] damaged)
    {
        using var data = new TempDirectory();
        Prepare(data.Path, damaged);

        // The block closes the game before the database is read and the store opened again below.
        using (var game = GameDriver.Start(data.Path))
        {
            game.DriveIntoEarthRun();
            Assert.Equal(StoredBest, game.Runtime.Preferences.GetFloat(PreferenceKeys.BestOnEarth));
            game.Play(3 * 60);

            Assert.Equal(0, game.Runtime.Faults.Count);
            // Exactly one warning may name the table, however often the best is asked for during
            // the run.
            var warning = Assert.Single(game.Log.Warnings, w => w.Contains("best_replay"));
            Assert.Contains($"'{Planets.Earth.SceneName}' (its replay ", warning);
            Assert.DoesNotContain('\n', warning);
        }

        Assert.Equal(damaged, KeptAside(data.Path));

        // The run just played beat the stored best, and its replay took the row the unreadable one claimed with 900 m.
        using var reopened = GameStore.Open(data.Path, new DebugLog());
        var kept = reopened.BestReplays.File(Planets.Earth.SceneName);
        Assert.NotNull(kept);
        Assert.Equal(Planets.Earth.SceneName, Assert.Single(ReplayFile.Read(kept, GameVersion.Current)).Scene);
        // A distance under 900 shows that the planted claim is gone from the row as well as its
        // bytes.
        Assert.True(reopened.BestReplays.Distance(Planets.Earth.SceneName) < 900f, what);
    }

    [Fact]
    public void The_bot_plays_on_a_data_directory_whose_best_is_unreadable()
    {
        using var data = new TempDirectory();
        var damaged = CraftedReplay.AroundPacked("not brotli"u8.ToArray());
        Prepare(data.Path, damaged);

        var (exit, output, errors) = GameProcess.RunHeadless(TimeSpan.FromMinutes(2), "--headless", "--bot", "--game-seconds", "20", "--data-dir", data.Path);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.Contains("\"runs\"", output);
        Assert.DoesNotContain("Unhandled", errors);
        Assert.Equal(damaged, KeptAside(data.Path));
    }

    // The replay bytes of the one copy the store kept aside from the table of bests.
    private static byte[] KeptAside(string directory)
    {
        // ReadOnly keeps the check from creating or changing the database. Without pooling, the
        // file is let go on dispose, so the temporary directory can be deleted.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(directory, GameStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT content FROM kept_aside WHERE source = 'best_replay'";
        using var row = select.ExecuteReader();
        Assert.True(row.Read(), "nothing was kept aside");
        // The column holds JSON as bytes, with the replay inside it as Base64 text.
        var content = JsonNode.Parse((byte[])row.GetValue(0))!;
        // A second row would mean that the same best was set aside more than once.
        Assert.False(row.Read(), "more than one copy was kept aside");
        return Convert.FromBase64String(content["replay"]!.GetValue<string>());
    }

    /// <summary>
    /// The bytes go in unexamined through Keep, which is what lets an unreadable replay reach the
    /// table at all.
    /// </summary>
    private static void Prepare(string directory, byte[] damaged)
    {
        using var store = GameStore.Open(directory, new DebugLog());
        store.BestReplays.Keep(Planets.Earth.SceneName, 900f, damaged);
        store.Preferences.SetFloat(PreferenceKeys.BestOnEarth, StoredBest);
    }
}
