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
    private string? fixedProblem;

    private GameStore(DebugLog log, string? path, StoreWriter? writer, IPreferences preferences, LeaderboardStore leaderboards, IBestReplays bestReplays, IDailyBests dailyBests, KeptAsideTable? keptAside = null)
    {
        DailyBests = dailyBests;
        KeptAside = keptAside ?? new KeptAsideTable();
        this.log = log;
        this.path = path;
        Writer = writer;
        Preferences = preferences;
        Leaderboards = leaderboards;
        BestReplays = bestReplays;
    }

    /// <summary>The preferences: a <see cref="SqlitePreferences"/>, or a memory store when the file can never be used.</summary>
    public IPreferences Preferences { get; }

    /// <summary>The local leaderboard table.</summary>
    public LeaderboardStore Leaderboards { get; }

    /// <summary>The best run of each planet.</summary>
    public IBestReplays BestReplays { get; }

    /// <summary>Each day's best daily run.</summary>
    public IDailyBests DailyBests { get; }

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
    public string? SaveProblem => Writer?.Problem ?? fixedProblem;

    /// <summary>
    /// True when another program held the file's lock as it opened, so what was read is a
    /// snapshot of a file that program may be writing: fine to show and play on, not to copy out.
    /// </summary>
    public bool OpenedWhileHeldElsewhere { get; private set; }

    /// <summary>
    /// Opens (or creates) the database in <paramref name="directory"/> and starts its writer. When
    /// it cannot be opened for writing now (a full disk, another program's lock, a read-only
    /// folder) the game shows what the file holds, read as far as it can be, says why progress
    /// is not saved yet, and the writer goes on trying to open it: once it can, everything played
    /// meanwhile is committed as any change is. When the file can never be used (damaged, not a
    /// database, not a file) the game gets a store in memory, announced by a warning that progress
    /// will not be kept; the file is left as it is.
    /// </summary>
    public static GameStore Open(string directory, DebugLog log) => Open(directory, log, takeLock: null);

    /// <summary>
    /// The same for a data directory whose lock is not held yet: the file is read at once, and
    /// written only once <paramref name="takeLock"/> gives true (null: another copy holds it, and
    /// nothing is ever written).
    /// </summary>
    public static GameStore Open(string directory, DebugLog log, Func<bool?>? takeLock)
    {
        var path = Path.Combine(directory, FileName);
        if (StoreFiles.Refusal(path, log) is { } refusal)
        {
            return Unusable(log, path, refusal);
        }

        var keptAside = new KeptAsideTable();
        var preferences = new SqlitePreferences(new MemoryPreferences());
        var leaderboards = new LeaderboardStore();
        var bestReplays = new BestReplayTable();
        var dailyBests = new DailyBestTable();

        // The copies kept aside come first in every commit, so they land before anything replaces their originals.
        var writer = new StoreWriter(null, [keptAside, preferences, leaderboards, bestReplays, dailyBests], log);
        void LoadAll(SqliteConnection connection)
        {
            preferences.LoadFrom(connection, log, keptAside);
            leaderboards.LoadFrom(connection, log, keptAside);
            bestReplays.LoadFrom(connection, log, keptAside);
            dailyBests.LoadFrom(connection, log, keptAside);
        }

        var heldElsewhere = false;
        if (takeLock is not null)
        {
            if (ReadWhatIsThere(path, LoadAll, log) is { } unreadable)
            {
                return Unusable(log, path, unreadable);
            }

            writer.OpenLater(() => OpenOnceLocked(takeLock, directory, path, log), DataDirectoryLock.UnguardedProblem);
        }
        else
        {
            try
            {
                var connection = OpenForWriting(directory, path, log, checkLostLog: true);
                try
                {
                    LoadAll(connection);
                    Execute(connection, $"PRAGMA busy_timeout = {(int)StoreWriter.LockWait.TotalMilliseconds}");
                }
                catch
                {
                    connection.Dispose();
                    throw;
                }

                writer.Use(connection);
            }
            catch (StoreUnusableException unusable)
            {
                return Unusable(log, path, unusable.Message);
            }
            catch (Exception ex) when (ex is SqliteException or StoreWriteException or IOException or UnauthorizedAccessException)
            {
                var reason = StoreWriter.ReasonFor(ex);
                heldElsewhere = ex is SqliteException { SqliteErrorCode: var code } && (code & 0xff) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;
                if (ReadWhatIsThere(path, LoadAll, log, locked: heldElsewhere) is { } unreadable)
                {
                    return Unusable(log, path, $"{ex.Message}; reading it failed too: {unreadable}");
                }

                writer.OpenLater(() => OpenForWriting(directory, path, log, checkLostLog: false), reason);
                log.Warning($"the preferences database {path} cannot be written now ({reason}: {ex.Message}). Playing on with what it holds; the game keeps trying, and progress made meanwhile is saved once it can be written.");
            }
        }

        var opened = new GameStore(log, path, writer, preferences, leaderboards, bestReplays, dailyBests, keptAside) { OpenedWhileHeldElsewhere = heldElsewhere };
        preferences.Owner = opened;
        writer.Start();
        return opened;
    }

    /// <summary>
    /// The database in <paramref name="directory"/> read into a store that lives in memory and is
    /// never written, for a start that must not write it (another copy may be writing it);
    /// <paramref name="problem"/> is what the notice on screen says. A file that cannot be read
    /// gives an empty store.
    /// </summary>
    public static GameStore OpenToRead(string directory, DebugLog log, string problem)
    {
        var path = Path.Combine(directory, FileName);
        var preferences = new SqlitePreferences(new MemoryPreferences());
        var leaderboards = new LeaderboardStore();
        var bestReplays = new BestReplayTable();
        var dailyBests = new DailyBestTable();
        var why = StoreFiles.NotAFile(path) is { } what ? $"it is {what}, not a file" : ReadWhatIsThere(path, connection =>
        {
            preferences.LoadFrom(connection, log);
            leaderboards.LoadFrom(connection, log);
            bestReplays.LoadFrom(connection, log);
            dailyBests.LoadFrom(connection, log);
        }, log);
        if (why is not null)
        {
            log.Warning($"the preferences database {path} cannot be read ({why}); the game starts from nothing, and the file is left as it is.");
        }

        var store = new GameStore(log, path, null, preferences, leaderboards, bestReplays, dailyBests) { fixedProblem = problem };
        preferences.Owner = store;
        return store;
    }

    /// <summary>A store in memory only, for a start that has nowhere to keep progress; <paramref name="problem"/> says why.</summary>
    public static GameStore InMemory(string problem) =>
        new(new DebugLog(), null, null, new MemoryPreferences { SaveProblem = problem }, LeaderboardStore.InMemory(), new MemoryBestReplays(), new MemoryDailyBests());

    /// <summary>
    /// Waits until every change made so far is on disk, or <paramref name="timeout"/> passes; true
    /// when it landed. Not for frames: for exits, tests and the crash drill.
    /// </summary>
    public bool Flush(TimeSpan timeout) => Writer is null || Writer.Flush(timeout);

    /// <summary>Commits what is left, waiting at most <see cref="ExitWait"/>, and closes the connection; the log names what was not stored.</summary>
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
            var keys = Writer!.Unstored();
            var named = keys.Count == 0 ? "" : $" Not stored: {string.Join(", ", keys.Distinct().Take(20))}{(keys.Count > 20 ? ", …" : "")}.";
            log.Warning($"{lost} changes could not be saved to {path} before the game closed ({Writer.Problem ?? "the disk did not answer in time"}).{named}");
        }

        if (Writer?.LeftRunning == true)
        {
            log.Warning($"a commit to {path} was still running when the game closed; what it held may be missing, and a -wal file may be left beside it until the next start.");
        }
    }

    private static GameStore Unusable(DebugLog log, string path, string why)
    {
        log.Warning($"the preferences database {path} cannot be used ({why}). Playing on without it: progress made now will not be kept. The file is left as it is.");
        return new GameStore(log, null, null, new MemoryPreferences { SaveProblem = "the save file cannot be used" }, LeaderboardStore.InMemory(), new MemoryBestReplays(), new MemoryDailyBests());
    }

    /// <summary>
    /// The connection the writer commits on: the file opened for writing, checked, in write-ahead
    /// log mode. Throws <see cref="StoreUnusableException"/> when the file can never be used, and
    /// anything else when it cannot be used now.
    /// </summary>
    private static SqliteConnection OpenForWriting(string directory, string path, DebugLog log, bool checkLostLog)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (IOException) when (File.Exists(directory))
        {
            throw new StoreUnusableException("the save folder is a file", $"{directory} is a file, not a folder");
        }

        var logCheck = checkLostLog ? WriteAheadLogCheck.BeforeOpening(path) : null;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = (int)OpenLockWait.TotalSeconds,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {(int)OpenLockWait.TotalMilliseconds}");
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new StoreWriteException(raw.SQLITE_READONLY, "the file can be read but not written");
            }

            // Check before the first write, so that a damaged file is refused untouched.
            var check = Scalar(connection, "PRAGMA quick_check");
            if (check != "ok")
            {
                throw new StoreUnusableException("the save file is damaged", "the file is damaged: " + check);
            }

            if (logCheck?.Lost(connection) is { } lost)
            {
                log.Warning(lost);
            }

            TrySetUpForWriting(connection);
            if (!checkLostLog)
            {
                Execute(connection, $"PRAGMA busy_timeout = {(int)StoreWriter.LockWait.TotalMilliseconds}");
            }

            return connection;
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xff) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB)
        {
            connection.Dispose();
            throw new StoreUnusableException("the save file is damaged", ex.Message);
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xff) is raw.SQLITE_CANTOPEN or raw.SQLITE_READONLY && !TakesNewFiles(directory))
        {
            // SQLite cannot make its side files: the folder, not the file, is what the player can change.
            connection.Dispose();
            throw new StoreWriteException(ex.SqliteErrorCode, ex.Message, "the save folder is read-only");
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xff) == raw.SQLITE_IOERR && NoSpaceLeft(directory))
        {
            // SQLite names a full disk met while making its side files an I/O error.
            connection.Dispose();
            throw new StoreWriteException(raw.SQLITE_FULL, ex.Message);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // The lock first: without it another copy may be writing the file.
    private static SqliteConnection OpenOnceLocked(Func<bool?> takeLock, string directory, string path, DebugLog log) => takeLock() switch
    {
        null => throw new StoreUnusableException("another copy of the game holds the save", "Another copy of the game took this data directory's lock first, so this one writes nothing."),
        false => throw new IOException(DataDirectoryLock.UnguardedProblem),
        true => OpenForWriting(directory, path, log, checkLostLog: false),
    };

    /// <summary>
    /// Reads what the file holds when it cannot be opened for writing: read-only, or else as an
    /// immutable file, which needs neither a lock nor the side files a full disk or a read-only
    /// folder cannot hold. Null when it was read (or there is no file yet), else why not.
    /// </summary>
    private static string? ReadWhatIsThere(string path, Action<SqliteConnection> load, DebugLog log, bool locked = false)
    {
        if (FileKind.Of(path).Type == FileType.Missing)
        {
            return null;
        }

        string? why = null;
        // A lock that kept the writer out keeps a plain reader out too: no second wait for it.
        var immutable = new Uri(path).AbsoluteUri + "?immutable=1";
        foreach (var source in locked ? [immutable] : new[] { path, immutable })
        {
            try
            {
                // A second at most for a lock: a timeout of 0 would mean waiting for ever.
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString());
                connection.Open();
                var check = Scalar(connection, "PRAGMA quick_check");
                if (check != "ok")
                {
                    return "the file is damaged: " + check;
                }

                load(connection);
                if (source != path && new FileInfo(path + "-wal") is { Exists: true, Length: > 0 } wal)
                {
                    // An immutable file is read without its log: what the last session left there is not shown.
                    log.Warning($"{wal.FullName} ({wal.Length} bytes) could not be read with the database: what it holds is not shown now, and an entry this session changes replaces what it held for that entry once the file can be written.");
                }

                return null;
            }
            catch (SqliteException ex)
            {
                why = ex.Message;
            }
        }

        return why;
    }

    private static bool TakesNewFiles(string directory)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(directory, $".orbit-rally-probe-{Guid.NewGuid():N}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool NoSpaceLeft(string directory)
    {
        try
        {
            return new DriveInfo(directory).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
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
