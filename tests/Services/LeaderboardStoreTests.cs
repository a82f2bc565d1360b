using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Services;

namespace OrbitRally.Tests.Services;

/// <summary>The local leaderboard table and the local game-services client on top of it.</summary>
public sealed class LeaderboardStoreTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly string folder = Directory.CreateTempSubdirectory("orbit-rally-boards-").FullName;

    private string DatabasePath => Path.Combine(folder, "saves", "leaderboards.db");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_best_survives_reopening_the_database()
    {
        using (var store = new LeaderboardStore(DatabasePath))
        {
            store.Submit("HighScoreEarth", "CgkIearth", 57, Noon);
        }

        using var reopened = new LeaderboardStore(DatabasePath);
        Assert.Equal(57, reopened.Best("HighScoreEarth"));
        Assert.Null(reopened.Best("HighScoreMoon"));
    }

    [Fact]
    public void Only_a_higher_score_replaces_the_stored_best()
    {
        using var store = new LeaderboardStore(DatabasePath);
        store.Submit("HighScoreMoon", "CgkImoon", 110, Noon);
        store.Submit("HighScoreMoon", "CgkImoon", 40, Noon.AddHours(1));
        store.Submit("HighScoreMoon", "CgkImoon", 110, Noon.AddHours(2));
        Assert.Equal(110, store.Best("HighScoreMoon"));

        store.Submit("HighScoreMoon", "CgkImoon", 111, Noon.AddHours(3));
        Assert.Equal(111, store.Best("HighScoreMoon"));
    }

    [Fact]
    public void The_row_holds_the_platform_id_and_the_moment_of_the_best()
    {
        using (var store = new LeaderboardStore(DatabasePath))
        {
            store.Submit("HighScoreMars", "CgkImars", 155, Noon);
            store.Submit("HighScoreMars", "CgkImars", 20, Noon.AddDays(1));
        }

        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT board, platform_id, best, submitted_at FROM leaderboard";
        using var row = query.ExecuteReader();
        Assert.True(row.Read());
        Assert.Equal(("HighScoreMars", "CgkImars", 155L, "2025-06-01T12:00:00.0000000+00:00"), (row.GetString(0), row.GetString(1), row.GetInt64(2), row.GetString(3)));
        Assert.False(row.Read());
    }

    [Fact]
    public void A_file_that_is_not_a_database_falls_back_to_memory_with_a_warning()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        File.WriteAllText(DatabasePath, "this is not a database, only a text that happens to sit here");
        var log = new DebugLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        using var store = LeaderboardStore.OpenOrInMemory(DatabasePath, log);
        store.Submit("HighScoreVenus", "CgkIvenus", 12, Noon);

        Assert.Equal(12, store.Best("HighScoreVenus"));
        Assert.Contains(DatabasePath, Assert.Single(lines.Warnings));
    }

    [Fact]
    public void The_local_client_maps_boards_to_platform_ids_and_answers_on_the_next_tick()
    {
        var ids = new LeaderboardIds { HighScoreNeptune = "CgkIneptune" };
        using var store = new LeaderboardStore(DatabasePath);
        var client = new LocalGameServices(store, ids);
        var answers = new List<bool>();

        var board = client.Leaderboard("HighScoreNeptune");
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
        using (var store = new LeaderboardStore(DatabasePath))
        {
            new LocalGameServices(store, new LeaderboardIds()).Leaderboard("HighScoreVenus").SubmitScore(200);
        }

        using var reopened = new LeaderboardStore(DatabasePath);
        var board = new LocalGameServices(reopened, new LeaderboardIds()).Leaderboard("HighScoreVenus");
        board.SubmitScore(150);

        Assert.Equal(200, board.BestSubmitted);
    }
}
