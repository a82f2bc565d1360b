/*
 * Tests the leaderboard table through GameStore and LocalGameServices, using a real SQLite file in
 * a temporary folder. Tests about persistence open a store, submit and dispose it, then open the
 * same directory again or query the file directly. The client tests put LocalGameServices on top
 * of a store's Leaderboards and check what it saves at once and what it holds back until Tick.
 * Stores must be disposed before Dispose deletes the folder.
 */
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Services;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Services;

/// <summary>The local leaderboard table and the local game-services client on top of it.</summary>
public sealed class LeaderboardStoreTests : IDisposable
{
    /// <summary>
    /// A fixed moment with zero offset, so the stored text can be compared character for character.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly string folder = Directory.CreateTempSubdirectory("orbit-rally-boards-").FullName;

    /// <summary>
    /// This subfolder does not exist at first; opening the store has to create it.
    /// </summary>
    private string DataDirectory => Path.Combine(folder, "saves");

    private string DatabasePath => Path.Combine(DataDirectory, GameStore.FileName);

    private GameStore Open() => GameStore.Open(DataDirectory, new DebugLog());

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_best_survives_reopening_the_database()
    {
        // The block closes the first store before the second opens, so the 57 has to come from
        // disk.
        using (var store = Open())
        {
            store.Leaderboards.Submit("HighScoreEarth", "CgkIearth", 57, Noon);
        }

        using var reopened = Open();
        Assert.Equal(57, reopened.Leaderboards.Best("HighScoreEarth"));
        // A board without a score gives null, which keeps it apart from a best of 0.
        Assert.Null(reopened.Leaderboards.Best("HighScoreMoon"));
    }

    [Fact]
    public void Only_a_higher_score_replaces_the_stored_best()
    {
        using var opened = Open();
        var store = opened.Leaderboards;
        store.Submit("HighScoreMoon", "CgkImoon", 110, Noon);
        store.Submit("HighScoreMoon", "CgkImoon", 40, Noon.AddHours(1));
        // An equal score leaves the best at 110; 111 below is the smallest score that raises it.
        store.Submit("HighScoreMoon", "CgkImoon", 110, Noon.AddHours(2));
        Assert.Equal(110, store.Best("HighScoreMoon"));

        store.Submit("HighScoreMoon", "CgkImoon", 111, Noon.AddHours(3));
        Assert.Equal(111, store.Best("HighScoreMoon"));
    }

    [Fact]
    public void The_row_holds_the_platform_id_and_the_moment_of_the_best()
    {
        using (var store = Open())
        {
            store.Leaderboards.Submit("HighScoreMars", "CgkImars", 155, Noon);
            // The lower score comes a day later, so a row that wrongly took its time would show
            // June 2 instead of June 1.
            store.Leaderboards.Submit("HighScoreMars", "CgkImars", 20, Noon.AddDays(1));
        }

        // Without pooling, disposing the connection really closes the file, so no pooled handle
        // outlives the test.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT board, platform_id, best, submitted_at FROM leaderboard";
        using var row = query.ExecuteReader();
        Assert.True(row.Read());
        Assert.Equal(("HighScoreMars", "CgkImars", 155L, "2025-06-01T12:00:00.0000000+00:00"), (row.GetString(0), row.GetString(1), row.GetInt64(2), row.GetString(3)));
        // Two submissions to one board must share a single row.
        Assert.False(row.Read());
    }

    [Fact]
    public void A_file_that_is_not_a_database_keeps_scores_in_memory()
    {
        // The directory must exist before the text can be planted where the store expects its
        // database.
        Directory.CreateDirectory(DataDirectory);
        File.WriteAllText(DatabasePath, "this is not a database, only a text that happens to sit here");

        using var store = Open();
        store.Leaderboards.Submit("HighScoreVenus", "CgkIvenus", 12, Noon);

        Assert.Equal(12, store.Leaderboards.Best("HighScoreVenus"));
        // A null Writer shows that the store is not backed by the file, although submitting and
        // reading still work.
        Assert.Null(store.Writer);
    }

    [Fact]
    public void The_local_client_maps_boards_to_platform_ids_and_answers_on_the_next_tick()
    {
        var ids = new LeaderboardIds { HighScoreNeptune = "CgkIneptune" };
        using var store = Open();
        var client = new LocalGameServices(store.Leaderboards, ids);
        var answers = new List<bool>();

        var board = client.Leaderboard("HighScoreNeptune");
        // The score is stored during this call, but its callback waits. BestSubmitted is therefore
        // 155 while the answers are still empty, and Tick delivers the single true.
        board.SubmitScore(155, answers.Add);

        Assert.Equal("CgkIneptune", board.PlatformId);
        Assert.Equal(155, board.BestSubmitted);
        Assert.Empty(answers);
        client.Tick();
        Assert.Equal([true], answers);
    }

    [Fact]
    public void A_new_client_knows_the_bests_already_in_the_database()
    {
        using (var store = Open())
        {
            new LocalGameServices(store.Leaderboards, new LeaderboardIds()).Leaderboard("HighScoreVenus").SubmitScore(200);
        }

        using var reopened = Open();
        var board = new LocalGameServices(reopened.Leaderboards, new LeaderboardIds()).Leaderboard("HighScoreVenus");
        // A client that remembered only its own submissions would report 150; the 200 has to come
        // from the database.
        board.SubmitScore(150);

        Assert.Equal(200, board.BestSubmitted);
    }
}
