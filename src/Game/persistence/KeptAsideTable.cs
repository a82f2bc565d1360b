using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Game.Persistence;

/// <summary>
/// What the game found in its database but could not use: a row of another table it cannot read
/// (a value of the wrong type, a kind it does not know), or a stored record that would not load.
/// A copy goes into the table
/// <c>kept_aside(entry TEXT PRIMARY KEY, source TEXT, key TEXT, reason TEXT, kept_at TEXT, content BLOB)</c>,
/// written by the store's writer in the same commit as any change to the table it came from, so
/// the original can be replaced later without its data being gone. Nothing ever deletes from it,
/// a reset included: it is not progress, it is what someone may want back. The same content kept
/// twice (the same unreadable row found at each start) is stored once.
/// </summary>
public sealed class KeptAsideTable : ColumnTable<KeptAside>
{
    private static readonly StoreColumn<KeptAside>[] Stored =
    [
        new("source", "TEXT NOT NULL", static (row, at, kept) => row.BindText(at, kept.Source)),
        new("key", "TEXT NOT NULL", static (row, at, kept) => row.BindText(at, kept.Key)),
        new("reason", "TEXT NOT NULL", static (row, at, kept) => row.BindText(at, kept.Reason)),
        new("kept_at", "TEXT NOT NULL", static (row, at, kept) => row.BindText(at, kept.KeptAt)),
        new("content", "BLOB NOT NULL", static (row, at, kept) => row.BindBlob(at, kept.Content)),
    ];

    // A warning names this many keys of one table at most, then says how many more there were.
    private const int KeysNamed = 10;

    /// <summary>The table's name in the database, for warnings that say where a copy went.</summary>
    public const string Name = "kept_aside";

    protected override string TableName => Name;

    protected override string KeyColumn => "entry";

    private protected override IReadOnlyList<StoreColumn<KeptAside>> Columns => Stored;

    // A copy kept once stays as it was first kept.
    protected override string OnConflict => "ON CONFLICT (entry) DO NOTHING";

    /// <summary>
    /// Keeps <paramref name="content"/>, found under <paramref name="key"/> of <paramref name="source"/>
    /// (a table's name, or what the record was), with why it could not be used.
    /// </summary>
    public void Keep(string source, string key, string reason, byte[] content)
    {
        var entry = new KeptAside(source, key, reason, DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture), content);
        Stage(EntryName(source, key, content), entry);
    }

    /// <summary>The current row of <paramref name="row"/>, every column by name, as a JSON object (blobs in base64).</summary>
    public static byte[] RowContent(SqliteDataReader row)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            for (var i = 0; i < row.FieldCount; i++)
            {
                var name = row.GetName(i);
                switch (row.GetValue(i))
                {
                    case long number:
                        json.WriteNumber(name, number);
                        break;
                    case double real when double.IsFinite(real):
                        json.WriteNumber(name, real);
                        break;
                    case string text:
                        json.WriteString(name, text);
                        break;
                    case byte[] bytes:
                        json.WriteBase64String(name, bytes);
                        break;
                    case DBNull:
                        json.WriteNull(name);
                        break;
                    case var other:
                        json.WriteString(name, Convert.ToString(other, CultureInfo.InvariantCulture));
                        break;
                }
            }

            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// The one warning a table's unreadable rows get, naming their keys and where they were kept;
    /// null when there were none.
    /// </summary>
    public static string? Warning(string table, IReadOnlyList<(string Key, string Reason)> unreadable)
    {
        if (unreadable.Count == 0)
        {
            return null;
        }

        var named = string.Join(", ", unreadable.Take(KeysNamed).Select(row => $"'{row.Key}' ({row.Reason})"));
        var more = unreadable.Count > KeysNamed ? $" and {unreadable.Count - KeysNamed} more" : "";
        var rows = unreadable.Count == 1 ? "1 entry" : $"{unreadable.Count} entries";
        return $"{rows} of the table '{table}' could not be read and are left out: {named}{more}. A copy of each is kept in the table '{Name}'; nothing was deleted.";
    }

    protected override void Load(SqliteConnection connection, DebugLog log)
    {
        // Nothing is read back: the copies are for whoever looks at the file.
    }

    private static string EntryName(string source, string key, byte[] content)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(source + "\n" + key + "\n").Concat(content).ToArray());
        return $"{source}/{key}/{Convert.ToHexStringLower(hash.AsSpan(0, 16))}";
    }
}

/// <summary>A copy of something the game could not use: where it was found, under which key, why, when, and its bytes.</summary>
public readonly record struct KeptAside(string Source, string Key, string Reason, string KeptAt, byte[] Content);
