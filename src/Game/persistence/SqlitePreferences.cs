using Microsoft.Data.Sqlite;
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

    private static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    // Boxed once, so a write boxes only its value.
    private static readonly object BoxedKindInt = KindInt;
    private static readonly object BoxedKindFloat = KindFloat;
    private static readonly object BoxedKindText = KindText;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter kindParameter;
    private readonly SqliteParameter intParameter;
    private readonly SqliteParameter realParameter;
    private readonly SqliteParameter textParameter;
    private readonly SqliteCommand deleteAll;
    private readonly MemoryPreferences values;
    private readonly DebugLog log;
    private bool writesFailing;

    private SqlitePreferences(SqliteConnection connection, MemoryPreferences values, DebugLog log)
    {
        this.connection = connection;
        this.values = values;
        this.log = log;
        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO preferences (key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value";
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        kindParameter = upsert.Parameters.Add("$kind", SqliteType.Integer);
        intParameter = upsert.Parameters.Add("$int", SqliteType.Integer);
        realParameter = upsert.Parameters.Add("$real", SqliteType.Real);
        textParameter = upsert.Parameters.Add("$text", SqliteType.Text);
        upsert.Prepare();
        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM preferences";
        deleteAll.Prepare();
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
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                return OpenReadOnlyCopy(connection, path, log);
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

    public bool HasKey(string key) => values.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => values.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        values.SetInt(key, value);
        Write(key, BoxedKindInt, value, DBNull.Value, DBNull.Value);
    }

    /// <summary>
    /// Stores the float's exact bits in int_value, which is what is read back (SQLite has no NaN);
    /// real_value holds the same number, NULL for NaN, for anyone looking at the file.
    /// </summary>
    public void SetFloat(string key, float value)
    {
        values.SetFloat(key, value);
        Write(key, BoxedKindFloat, BitConverter.SingleToInt32Bits(value), float.IsNaN(value) ? DBNull.Value : value, DBNull.Value);
    }

    public void SetString(string key, string value)
    {
        values.SetString(key, value);
        Write(key, BoxedKindText, DBNull.Value, DBNull.Value, value);
    }

    /// <summary>Deletes every key; one statement, so the file never holds half of the old keys.</summary>
    public void DeleteAll()
    {
        values.DeleteAll();
        Run(deleteAll, "every key");
    }

    public void Dispose()
    {
        upsert.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }

    private void Write(string key, object kind, object intValue, object realValue, object textValue)
    {
        keyParameter.Value = key;
        kindParameter.Value = kind;
        intParameter.Value = intValue;
        realParameter.Value = realValue;
        textParameter.Value = textValue;
        Run(upsert, key);
    }

    private void Run(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
            if (writesFailing)
            {
                writesFailing = false;
                log.Log("preferences are being stored again");
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            // One warning per run of failures: a best distance is written every frame.
            if (!writesFailing)
            {
                writesFailing = true;
                log.Warning($"could not store {what} in the preferences database ({ex.Message}); changes are kept for this session only until a write succeeds");
            }
        }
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

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
