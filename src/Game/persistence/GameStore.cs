using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Services;
using SQLitePCL;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// The game's database, orbit-rally.db in the data directory: the preferences and the
/// leaderboard tables, read whole into memory at open and written by one <see cref="StoreWriter"/>
/// off the main thread. Closing it commits what is left with a bounded wait and closes the one
/// connection, so the file alone holds every change and no write-ahead log is left beside it.
/// </summary>
public sealed class GameStore : IDisposable
{
    /// <summary>The database's file name inside the data directory.</summary>
    public const string FileName = "orbit-rally.db";

    /// <summary>The longest an exit waits for the last changes to land.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    // Opening happens before the first frame, so it may wait for another program a little longer than a commit does.
    private static readonly TimeSpan OpenLockWait = TimeSpan.FromSeconds(2);

    private readonly DebugLog log;
    private readonly string? path;
    private bool closed;

    private GameStore(DebugLog log, string? path, StoreWriter? writer, IPreferences preferences, LeaderboardStore leaderboards, IBestReplays bestReplays, KeptAsideTable? keptAside = null)
    {
        KeptAside = keptAside ?? new KeptAsideTable();
        this.log = log;
        this.path = path;
        Writer = writer;
        Preferences = preferences;
        Leaderboards = leaderboards;
        BestReplays = bestReplays;
    }

    /// <summary>The preferences: a <see cref="SqlitePreferences"/>, or a memory store when the file cannot be used.</summary>
    public IPreferences Preferences { get; }

    /// <summary>The local leaderboard table.</summary>
    public LeaderboardStore Leaderboards { get; }

    /// <summary>The best run of each planet.</summary>
    public IBestReplays BestReplays { get; }

    /// <summary>
    /// Copies of what the store holds but the game cannot use; keeping something here is how an
    /// unreadable row or record is set aside instead of being dropped.
    /// </summary>
    public KeptAsideTable KeptAside { get; }

    /// <summary>The writer; null when the store lives in memory only.</summary>
    public StoreWriter? Writer { get; }

    /// <summary>True when the rows came from the database file (perhaps one that can only be read); false for a store in memory only.</summary>
    public bool ReadFromFile => path is not null;

    /// <summary>Why changes are not reaching the disk right now; null while they land.</summary>
    public string? SaveProblem => Writer?.Problem;

    /// <summary>
    /// Opens (or creates) the database in <paramref name="directory"/> and starts its writer. When
    /// the database cannot be used the game still gets a working store: one in memory, announced
    /// by a warning that progress will not be kept; the damaged file is left as it is.
    /// </summary>
    public static GameStore Open(string directory, DebugLog log)
    {
        var path = Path.Combine(directory, FileName);
        SqliteConnection? connection = null;
        try
        {
            Directory.CreateDirectory(directory);
            var logCheck = WriteAheadLogCheck.BeforeOpening(path);
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = (int)OpenLockWait.TotalSeconds,
            }.ToString());
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {(int)OpenLockWait.TotalMilliseconds}");
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                return OpenReadOnlyCopy(connection, path, log);
            }

            // Check before the first write, so that a damaged file is refused untouched.
            var check = Scalar(connection, "PRAGMA quick_check");
            if (check != "ok")
            {
                throw new InvalidDataException("the file is damaged: " + check);
            }

            if (logCheck?.Lost(connection) is { } lost)
            {
                log.Warning(lost);
            }

            TrySetUpForWriting(connection);
            var preferences = new SqlitePreferences(new MemoryPreferences());
            var leaderboards = new LeaderboardStore();
            var bestReplays = new BestReplayTable();
            var keptAside = new KeptAsideTable();

            // The copies kept aside come first in every commit, so they land before anything replaces their originals.
            var writer = new StoreWriter(connection, [keptAside, preferences, leaderboards, bestReplays]);
            preferences.LoadFrom(connection, log, keptAside);
            leaderboards.LoadFrom(connection, log, keptAside);
            bestReplays.LoadFrom(connection, log, keptAside);
            Execute(connection, $"PRAGMA busy_timeout = {(int)StoreWriter.LockWait.TotalMilliseconds}");
            var opened = new GameStore(log, path, writer, preferences, leaderboards, bestReplays, keptAside);
            preferences.Owner = opened;
            writer.Start();
            return opened;
        }
        catch (Exception ex)
        {
            // Whatever keeps the file from being used, the game still starts.
            connection?.Dispose();
            log.Warning($"the preferences database {path} cannot be used ({ex.Message}). Playing on without it: progress made now will not be kept. The file is left as it is.");
            return new GameStore(log, null, null, new MemoryPreferences { SaveProblem = "the save file cannot be used" }, LeaderboardStore.InMemory(), new MemoryBestReplays());
        }
    }

    /// <summary>A store in memory only, for a start that has nowhere to keep progress; <paramref name="problem"/> says why.</summary>
    public static GameStore InMemory(string problem) =>
        new(new DebugLog(), null, null, new MemoryPreferences { SaveProblem = problem }, LeaderboardStore.InMemory(), new MemoryBestReplays());

    /// <summary>
    /// Waits until every change made so far is on disk, or <paramref name="timeout"/> passes; true
    /// when it landed. Not for frames: for exits, tests and the crash drill.
    /// </summary>
    public bool Flush(TimeSpan timeout) => Writer is null || Writer.Flush(timeout);

    /// <summary>Commits what is left, waiting at most <see cref="ExitWait"/>, and closes the connection.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        var lost = Writer?.Close(ExitWait) ?? 0;
        if (lost > 0)
        {
            log.Warning($"{lost} changes could not be saved to {path} before the game closed ({Writer!.Problem ?? "the disk did not answer in time"}).");
        }
    }

    private static GameStore OpenReadOnlyCopy(SqliteConnection connection, string path, DebugLog log)
    {
        using (connection)
        {
            // The rows go into stores that live in memory: nothing is ever written back.
            var values = new MemoryPreferences { SaveProblem = "the save file is read-only" };
            var leaderboards = new LeaderboardStore();
            var bestReplays = new BestReplayTable();
            new SqlitePreferences(values).LoadFrom(connection, log);
            leaderboards.LoadFrom(connection, log);
            bestReplays.LoadFrom(connection, log);
            log.Warning($"the preferences database {path} can be read but not written. Playing on with what it holds: progress made now will not be kept.");
            return new GameStore(log, path, null, values, leaderboards, bestReplays);
        }
    }

    // The writer sets the log mode again before its first commit, so another program holding the file now only delays it.
    private static void TrySetUpForWriting(SqliteConnection connection)
    {
        try
        {
            Execute(connection, "PRAGMA journal_mode = WAL");
        }
        catch (SqliteException)
        {
        }
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
