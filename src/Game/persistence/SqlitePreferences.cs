using System.Text;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// The preferences table of the game's database. Reads come from the in-memory copy loaded at
/// open, so a read per frame costs nothing; a write changes the copy at once and is committed by
/// the store's writer shortly after, never on the caller's thread.
/// </summary>
public sealed class SqlitePreferences : StoreTable<StoredValue>, IPreferences, IDisposable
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

    private readonly MemoryPreferences values;
    private readonly Dictionary<string, byte[]> keyBytes = new(StringComparer.Ordinal);

    /// <param name="values">The in-memory copy that loading fills and reads come from.</param>
    internal SqlitePreferences(MemoryPreferences values) => this.values = values;

    /// <summary>Why changes are not reaching the disk right now; null while they land.</summary>
    public string? SaveProblem => Owner?.SaveProblem;

    /// <summary>The database this table belongs to (its writer, its flush and its close), set as the database opens.</summary>
    internal IStoreOwner? Owner { get; set; }

    protected override string TableName => "preferences";

    protected override string CreateSql =>
        "CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT)";

    public bool HasKey(string key) => values.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => values.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "")
    {
        // The writer's thread may be turning a text given as characters into its string.
        lock (values)
        {
            return values.GetString(key, defaultValue);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (values)
        {
            values.SetInt(key, value);
        }

        Stage(key, new StoredValue(KindInt, value, null));
    }

    /// <summary>
    /// Stores the float's exact bits in int_value, which is what is read back (SQLite has no NaN);
    /// real_value holds the same number, NULL for NaN, for anyone looking at the file.
    /// </summary>
    public void SetFloat(string key, float value)
    {
        lock (values)
        {
            values.SetFloat(key, value);
        }

        Stage(key, new StoredValue(KindFloat, BitConverter.SingleToInt32Bits(value), null));
    }

    public void SetString(string key, string value)
    {
        lock (values)
        {
            values.SetString(key, value);
        }

        Stage(key, new StoredValue(KindText, 0, value));
    }

    /// <summary>
    /// Keeps the characters in the copy in memory without a new string; the writer reads the key's
    /// text from the copy when it writes the row, so the row holds the latest text given.
    /// </summary>
    public void SetText(string key, ReadOnlySpan<char> value)
    {
        lock (values)
        {
            values.SetText(key, value);
        }

        Stage(key, new StoredValue(KindText, 0, null));
    }

    /// <summary>Deletes every key; one statement, so the file never holds half of the old keys.</summary>
    public void DeleteAll()
    {
        lock (values)
        {
            values.DeleteAll();
        }

        StageClear();
    }

    /// <summary>Closes the whole database this table belongs to.</summary>
    public void Dispose() => Owner?.Dispose();

    protected override void Load(SqliteConnection connection, DebugLog log)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM preferences";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (Unreadable(reader) is { } reason)
            {
                SetAside(reader, KeyText(reader, 0), reason);
            }
        }
    }

    protected override string WriteRowSql =>
        "INSERT INTO preferences (key, kind, int_value, real_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value";

    private protected override void BindRow(StoreStatement statement, string key, StoredValue value)
    {
        statement.BindText(KeyColumn, KeyBytes(key));
        statement.BindInt(KindColumn, value.Kind);
        switch (value.Kind)
        {
            case KindInt:
                statement.BindInt(IntColumn, value.Bits);
                statement.BindNull(RealColumn);
                statement.BindNull(TextColumn);
                break;
            case KindFloat:
                statement.BindInt(IntColumn, value.Bits);
                var number = BitConverter.Int32BitsToSingle(value.Bits);
                if (float.IsNaN(number))
                {
                    statement.BindNull(RealColumn);
                }
                else
                {
                    statement.BindReal(RealColumn, number);
                }

                statement.BindNull(TextColumn);
                break;
            default:
                statement.BindNull(IntColumn);
                statement.BindNull(RealColumn);
                statement.BindText(TextColumn, value.Text ?? GetString(key));
                break;
        }
    }

    // The writer's thread alone reaches this cache.
    private byte[] KeyBytes(string key)
    {
        if (!keyBytes.TryGetValue(key, out var bytes))
        {
            bytes = Encoding.UTF8.GetBytes(key);
            keyBytes.Add(key, bytes);
        }

        return bytes;
    }

    // Each column is taken only with the type it was written with: SQLite would turn a text into 0 and so hide a stored value.
    private string? Unreadable(SqliteDataReader row)
    {
        if (row.GetValue(0) is not string key)
        {
            return "its key is not a text";
        }

        var kind = row.GetValue(1);
        switch (kind)
        {
            case KindInt when row.GetValue(2) is long number:
                values.SetInt(key, unchecked((int)number));
                return null;
            case KindFloat when row.GetValue(2) is long bits:
                values.SetFloat(key, BitConverter.Int32BitsToSingle(unchecked((int)bits)));
                return null;
            case KindText when row.GetValue(4) is string text:
                values.SetString(key, text);
                return null;
            case KindInt or KindFloat or KindText:
                return "its value is missing or of the wrong type";
            default:
                return kind is DBNull ? "it has no kind" : $"its kind {Quoted(kind)} is not one the game knows";
        }
    }

    private static string Quoted(object kind) => kind switch
    {
        string text => $"'{SaveRecovery.Excerpt(text)}'",
        var other => Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}

/// <summary>A preference as the writer stores it: its kind, the int or the float's bits, or the text (null: the key's text in the copy in memory when the row is written).</summary>
public readonly record struct StoredValue(long Kind, int Bits, string? Text);
