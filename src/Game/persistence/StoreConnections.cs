using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using SQLitePCL;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// How the game's database (<c>GameStore</c>) gets at its file: opened for writing and checked, or, while that
/// cannot be done, read as far as it can be. Sorts what goes wrong into what can never be helped
/// (<see cref="StoreUnusableException"/>) and what may pass, with the player's words for each.
/// </summary>
internal static class StoreConnections
{
    // Opening happens before the first frame, so it may wait for another program a little longer than a commit does.
    private static readonly TimeSpan OpenLockWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The connection the writer commits on: the file opened for writing, checked, in write-ahead
    /// log mode. Throws <see cref="StoreUnusableException"/> when the file can never be used, and
    /// anything else when it cannot be used now.
    /// </summary>
    internal static SqliteConnection OpenForWriting(string directory, string path, DebugLog log, bool checkLostLog)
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
    internal static SqliteConnection OpenOnceLocked(Func<bool?> takeLock, string directory, string path, DebugLog log) => takeLock() switch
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
    internal static string? ReadWhatIsThere(string path, Action<SqliteConnection> load, DebugLog log, bool locked = false)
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

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
