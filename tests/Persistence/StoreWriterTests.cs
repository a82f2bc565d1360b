/*
 * Drives StoreWriter through its awkward moments: overlapping flushes, a close that runs out of
 * time, changes left over at exit, and rows or tables the file refuses. Seeded creates a database
 * with its tables and one committed key. Hold then plays another program, keeping the write lock
 * on a second connection so that commits fail until it is disposed. The assertions read the
 * writer's own state, the keys it could not store and the warnings in the sink.
 */
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Persistence;

/// <summary>The store's writer where its thread and the callers' meet, and where the file refuses a row for good.</summary>
public sealed class StoreWriterTests : IDisposable
{
    /// <summary>
    /// An upper bound, not a delay: the waits end as soon as their condition holds, so only a
    /// failing test takes this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempDirectory data = new();
    private readonly MemoryLogSink sink = new();
    private readonly DebugLog log = new();

    public StoreWriterTests() => log.AddSink(sink);

    private string DatabasePath => data.File(GameStore.FileName);

    public void Dispose() => data.Dispose();

    [Fact]
    public async Task A_flush_ending_leaves_another_flush_still_waiting_hurried()
    {
        using var store = Seeded();
        // The lock is taken before the change is made, so the writer cannot commit it early and
        // let the long flush end at once.
        using var otherProgram = Hold();
        store.Preferences.SetInt("k", 2);
        var longFlush = Task.Run(() => store.Flush(Patience));
        // Waits until the long flush has registered itself; otherwise the short one could come and
        // go alone and the count would prove nothing.
        Assert.True(SpinWait.SpinUntil(() => store.Writer!.UrgentFlushes == 1, Patience));

        Assert.False(store.Flush(TimeSpan.FromMilliseconds(200)));

        // The short flush gave up after 200 ms and must withdraw only its own request: the count
        // goes from 2 back to 1, not to 0.
        Assert.Equal(1, store.Writer!.UrgentFlushes);
        otherProgram.Dispose();
        Assert.True(await longFlush);
        Assert.Equal(0, store.Writer.UrgentFlushes);
    }

    [Fact]
    public void A_close_whose_time_runs_out_mid_commit_waits_for_that_commit_closes_the_connection_and_names_what_was_not_stored()
    {
        // The writer below is built by hand on a bare connection, so the tables have to be in the
        // file beforehand.
        Seeded().Dispose();
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        var preferences = new SqlitePreferences(new MemoryPreferences());
        var writer = new StoreWriter(connection, [preferences], log);
        writer.Start();
        using var otherProgram = Hold();
        preferences.SetInt("first", 1);
        preferences.SetFloat("second", 2f);
        // A reported problem proves that the writer thread has already failed against the lock, so
        // the close meets it while it is retrying.
        Assert.True(SpinWait.SpinUntil(() => writer.Problem is not null, Patience));

        // Each try waits a quarter of a second for the lock: far longer than this close allows.
        var lost = writer.Close(TimeSpan.FromMilliseconds(100));

        Assert.False(writer.LeftRunning);
        Assert.Equal(System.Data.ConnectionState.Closed, connection.State);
        Assert.Equal(2, lost);
        // Sorted before comparing, so the test does not depend on the order in which the writer
        // lists its keys.
        Assert.Equal(["first", "second"], writer.Unstored().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_exit_log_names_the_keys_that_could_not_be_stored()
    {
        var store = Seeded();
        using var otherProgram = Hold();
        store.Preferences.SetInt(PreferenceKeys.CharacterSelected, 4);

        // Disposed while the lock is still held, so the one pending change cannot land and has to
        // be named in the log.
        store.Dispose();

        Assert.Contains(sink.Warnings, w => w.StartsWith("1 changes could not be saved", StringComparison.Ordinal) && w.Contains("another program is holding the save file") && w.EndsWith("Not stored: characterSelected.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_row_or_a_table_the_file_refuses_for_good_is_named_once_and_the_rest_still_lands()
    {
        Seeded().Dispose();
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            Execute(connection, "CREATE TRIGGER refuse_insert BEFORE INSERT ON preferences WHEN NEW.key = 'refused' BEGIN SELECT RAISE(ABORT, 'not this one'); END");
            // Inserts and updates are both refused, so the outcome does not depend on which
            // statement the writer uses for the key.
            Execute(connection, "CREATE TRIGGER refuse_update BEFORE UPDATE ON preferences WHEN NEW.key = 'refused' BEGIN SELECT RAISE(ABORT, 'not this one'); END");

            // What a newer version might have made of a table.
            Execute(connection, "ALTER TABLE leaderboard RENAME COLUMN best TO top_score");
        }

        using (var store = GameStore.Open(data.Path, log))
        {
            // The refusals recur in three rounds, yet each may be logged only once. Flush must
            // still return true each time, as a refused row may not count as pending for ever.
            for (var i = 0; i < 3; i++)
            {
                store.Preferences.SetInt("refused", i);
                store.Preferences.SetInt("fine", i);
                store.Leaderboards.Submit("HighScoreEarth", "id", 10 + i, DateTimeOffset.UnixEpoch);
                Assert.True(store.Flush(Patience), "a refused row held the others back");
            }

            Assert.Null(store.SaveProblem);
        }

        // This store gets a log of its own, so its warning about the unreadable table stays out of
        // sink and the total below remains 3.
        using var reopened = GameStore.Open(data.Path, new DebugLog());
        Assert.Equal(2, reopened.Preferences.GetInt("fine"));
        Assert.False(reopened.Preferences.HasKey("refused"));
        Assert.Single(sink.Warnings, w => w.StartsWith("'refused' of the table 'preferences' cannot be saved (", StringComparison.Ordinal) && w.Contains("not this one"));
        Assert.Single(sink.Warnings, w => w.StartsWith("The table 'leaderboard' of the save file cannot be written by this version", StringComparison.Ordinal));
        Assert.Single(sink.Warnings, w => w.StartsWith("The table 'leaderboard' of the save file cannot be read by this version", StringComparison.Ordinal));
        Assert.Equal(3, sink.Warnings.Count());
    }

    /// <summary>
    /// Returns the store still open, for the caller to dispose. The flush makes sure that "k" is
    /// committed before a test takes the lock.
    /// </summary>
    private GameStore Seeded()
    {
        var store = GameStore.Open(data.Path, log);
        store.Preferences.SetInt("k", 1);
        Assert.True(store.Flush(Patience));
        return store;
    }

    /// <summary>Another program holding the file's write lock until disposed.</summary>
    private SqliteConnection Hold()
    {
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        // BEGIN IMMEDIATE takes the write lock without changing any row. It is never committed, so
        // closing the connection rolls it back and frees the lock.
        Execute(connection, "BEGIN IMMEDIATE");
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
