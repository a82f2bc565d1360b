using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// The durable preferences store: one SQLite database in the data directory. Reads come from an
/// in-memory copy loaded at open, so a read per frame costs nothing; every write is committed
/// before the call returns. A write that fails (a disk error, another copy of the game holding
/// the lock for too long) is logged and the value is kept for this session only.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    /// <summary>The database's file name inside the data directory.</summary>
    public const string FileName = "orbit-rally.db";

    private const long KindInt = 0;
    private const long KindFloat = 1;
    private const long KindText = 2;

    // Positions of the upsert's parameters.
    private const int KeyColumn = 1;
    private const int KindColumn = 2;
    private const int IntColumn = 3;
    private const int RealColumn = 4;
    private const int TextColumn = 5;

    private static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    private readonly SqliteConnection connection;

    // The writes run as raw prepared statements on the connection's own handle: a command of the
    // ADO.NET layer allocates on every run, and a best distance may be written every frame.
    private readonly sqlite3_stmt upsert;
    private readonly sqlite3_stmt deleteAll;
    private readonly Dictionary<string, byte[]> keyBytes = new(StringComparer.Ordinal);
    private byte[] textBytes = new byte[1024];
    private readonly MemoryPreferences values;
    private readonly DebugLog log;
    private bool writesFailing;

    private SqlitePreferences(SqliteConnection connection, MemoryPreferences values, DebugLog log)
    {
        this.connection = connection;
        this.values = values;
        this.log = log;
        upsert = Prepare(
            "INSERT INTO preferences (key, kind, int_value, real_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value");
        deleteAll = Prepare("DELETE FROM preferences");
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="directory"/>. When the database cannot be
    /// used, the game still gets a working store: an in-memory one, announced by a warning that
    /// progress will not be kept; the damaged file is left as it is.
    /// </summary>
    public static IPreferences Open(string directory, DebugLog log) => Open(directory, log, DefaultBusyTimeout);

    internal static IPreferences Open(string directory, DebugLog log, TimeSpan busyTimeout)
    {
        var path = Path.Combine(directory, FileName);
        SqliteConnection? connection = null;
        try
        {
            Directory.CreateDirectory(directory);
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = (int)Math.Ceiling(busyTimeout.TotalSeconds),
            }.ToString());
            connection.Open();

            // A second copy of the game on the same directory makes writes wait, not fail.
            Execute(connection, $"PRAGMA busy_timeout = {(int)busyTimeout.TotalMilliseconds}");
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

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT)");
            return new SqlitePreferences(connection, LoadAll(connection, log), log);
        }
        catch (Exception ex)
        {
            // Whatever keeps the file from being used, the game still starts.
            connection?.Dispose();
            log.Warning($"the preferences database {path} cannot be used ({ex.Message}). Playing on without it: progress made now will not be kept. The file is left as it is.");
            return new MemoryPreferences();
        }
    }

    /// <summary>True when the last write could not be committed and is kept for this session only.</summary>
    public bool WritesFailing => writesFailing;

    public bool HasKey(string key) => values.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => values.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        values.SetInt(key, value);
        BindKey(key, KindInt);
        raw.sqlite3_bind_int(upsert, IntColumn, value);
        raw.sqlite3_bind_null(upsert, RealColumn);
        raw.sqlite3_bind_null(upsert, TextColumn);
        Run(upsert, key);
    }

    /// <summary>
    /// Stores the float's exact bits in int_value, which is what is read back (SQLite has no NaN);
    /// real_value holds the same number, NULL for NaN, for anyone looking at the file.
    /// </summary>
    public void SetFloat(string key, float value)
    {
        values.SetFloat(key, value);
        BindKey(key, KindFloat);
        raw.sqlite3_bind_int(upsert, IntColumn, BitConverter.SingleToInt32Bits(value));
        if (float.IsNaN(value))
        {
            raw.sqlite3_bind_null(upsert, RealColumn);
        }
        else
        {
            raw.sqlite3_bind_double(upsert, RealColumn, value);
        }

        raw.sqlite3_bind_null(upsert, TextColumn);
        Run(upsert, key);
    }

    public void SetString(string key, string value)
    {
        values.SetString(key, value);
        BindKey(key, KindText);
        raw.sqlite3_bind_null(upsert, IntColumn);
        raw.sqlite3_bind_null(upsert, RealColumn);
        var length = Encoding.UTF8.GetByteCount(value);
        if (length > textBytes.Length)
        {
            textBytes = new byte[Math.Max(length, 2 * textBytes.Length)];
        }

        Encoding.UTF8.GetBytes(value, textBytes);
        raw.sqlite3_bind_text(upsert, TextColumn, textBytes.AsSpan(0, length));
        Run(upsert, key);
    }

    /// <summary>Deletes every key; one statement, so the file never holds half of the old keys.</summary>
    public void DeleteAll()
    {
        values.DeleteAll();
        Run(deleteAll, "every key");
    }

    public void Dispose()
    {
        raw.sqlite3_finalize(upsert);
        raw.sqlite3_finalize(deleteAll);
        connection.Dispose();
    }

    private void BindKey(string key, long kind)
    {
        if (!keyBytes.TryGetValue(key, out var bytes))
        {
            bytes = Encoding.UTF8.GetBytes(key);
            keyBytes.Add(key, bytes);
        }

        raw.sqlite3_bind_text(upsert, KeyColumn, bytes);
        raw.sqlite3_bind_int64(upsert, KindColumn, kind);
    }

    /// <summary>Runs a write to its end; the busy timeout lets it wait for another copy of the game first.</summary>
    private void Run(sqlite3_stmt statement, string what)
    {
        var result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (result == raw.SQLITE_DONE)
        {
            if (writesFailing)
            {
                writesFailing = false;
                log.Log("preferences are being stored again");
            }

            return;
        }

        // One warning per run of failures: a best distance is written every frame.
        if (!writesFailing)
        {
            writesFailing = true;
            log.Warning($"could not store {what} in the preferences database ({raw.sqlite3_errmsg(connection.Handle).utf8_to_string()}); changes are kept for this session only until a write succeeds");
        }
    }

    private sqlite3_stmt Prepare(string sql)
    {
        var result = raw.sqlite3_prepare_v2(connection.Handle, sql, out var statement);
        if (result != raw.SQLITE_OK)
        {
            throw new SqliteException(raw.sqlite3_errmsg(connection.Handle).utf8_to_string(), result);
        }

        return statement;
    }

    private static IPreferences OpenReadOnlyCopy(SqliteConnection connection, string path, DebugLog log)
    {
        using (connection)
        {
            var copy = LoadAll(connection, log);
            log.Warning($"the preferences database {path} can be read but not written. Playing on with what it holds: progress made now will not be kept.");
            return copy;
        }
    }

    private static MemoryPreferences LoadAll(SqliteConnection connection, DebugLog log)
    {
        var values = new MemoryPreferences();
        var skipped = 0;
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM preferences";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (!TryLoadRow(reader, values))
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            log.Warning($"{skipped} unreadable entries in the preferences database were ignored");
        }

        return values;
    }

    private static bool TryLoadRow(SqliteDataReader row, MemoryPreferences into)
    {
        if (row.IsDBNull(0) || row.IsDBNull(1))
        {
            return false;
        }

        var key = row.GetString(0);
        switch (row.GetInt64(1))
        {
            case KindInt when !row.IsDBNull(2):
                into.SetInt(key, unchecked((int)row.GetInt64(2)));
                return true;
            case KindFloat when !row.IsDBNull(2):
                into.SetFloat(key, BitConverter.Int32BitsToSingle(unchecked((int)row.GetInt64(2))));
                return true;
            case KindText when !row.IsDBNull(4):
                into.SetString(key, row.GetString(4));
                return true;
            default:
                return false;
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
