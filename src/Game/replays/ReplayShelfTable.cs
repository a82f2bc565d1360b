using System.Globalization;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Replays;

/// <summary>
/// A shelf of kept runs in memory and in a table <c>(key TEXT PRIMARY KEY, distance REAL,
/// replay BLOB, kept_at TEXT)</c> of the game's database, written by the store's writer: a new
/// best costs the frame nothing but handing over the bytes. A row whose key, distance or replay
/// cannot be used is left out and kept aside; the key's next best takes the row.
/// </summary>
public abstract class ReplayShelfTable<TKey>(IEqualityComparer<TKey>? comparer = null) : ColumnTable<StoredReplay>, IReplayShelf<TKey>
    where TKey : notnull
{
    private static readonly StoreColumn<StoredReplay>[] Stored =
    [
        new("distance", "REAL NOT NULL", static (row, at, kept) => row.BindReal(at, kept.Distance)),
        new("replay", "BLOB NOT NULL", static (row, at, kept) => row.BindBlob(at, kept.Replay)),
        new("kept_at", "TEXT", static (row, at, kept) => row.BindText(at, kept.KeptAt)),
    ];

    private readonly Dictionary<TKey, StoredReplay> kept = new(comparer);

    private protected override IReadOnlyList<StoreColumn<StoredReplay>> Columns => Stored;

    /// <summary>The keys with a kept run.</summary>
    protected IReadOnlyCollection<TKey> KeptKeys => kept.Keys;

    /// <summary>Why a row whose key column cannot be made a key is left out.</summary>
    protected abstract string NoKeyReason { get; }

    public float? Distance(TKey key) => kept.TryGetValue(key, out var k) ? k.Distance : null;

    public byte[]? File(TKey key) => kept.TryGetValue(key, out var k) ? k.Replay : null;

    public void Keep(TKey key, float distance, byte[] replay)
    {
        var entry = new StoredReplay(distance, replay, DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        kept[key] = entry;
        Stage(StoredKey(key), entry);
    }

    public void Clear()
    {
        kept.Clear();
        StageClear();
    }

    /// <summary>The key as its row stores it.</summary>
    protected abstract string StoredKey(TKey key);

    /// <summary>The key a row's key column holds, when it holds one.</summary>
    protected abstract bool TryReadKey(object stored, out TKey key);

    /// <summary>Why a row with a good key cannot be shelved, or null when it can.</summary>
    protected abstract string? Refusal(TKey key, double distance, byte[] replay);

    protected override void Load(SqliteConnection connection, DebugLog log)
    {
        foreach (var row in Rows(connection))
        {
            if (!TryReadKey(row.GetValue(0), out var key))
            {
                SetAside(row, KeyText(row, 0), NoKeyReason);
            }
            else if (row.GetValue(2) is not byte[] replay || row.GetValue(1) is not double distance)
            {
                SetAside(row, KeyText(row, 0), "its distance or its replay is missing or of the wrong type");
            }
            else if (Refusal(key, distance, replay) is { } reason)
            {
                SetAside(row, KeyText(row, 0), reason);
            }
            else
            {
                kept[key] = new StoredReplay((float)distance, replay, row.IsDBNull(3) ? "" : row.GetString(3));
            }
        }
    }
}

/// <summary>A kept run as stored: its distance, the replay file's bytes, and when it was kept (UTC, round-trip format).</summary>
public readonly record struct StoredReplay(float Distance, byte[] Replay, string KeptAt);
