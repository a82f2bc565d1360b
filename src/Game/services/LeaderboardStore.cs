using System.Globalization;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Services;

/// <summary>
/// The best score of each board, kept in memory and in the table
/// <c>leaderboard(board TEXT PRIMARY KEY, platform_id TEXT, best INTEGER, submitted_at TEXT)</c>
/// of the game's database, written by the store's writer. A score replaces the stored one only
/// when it is higher.
/// </summary>
public sealed class LeaderboardStore : ColumnTable<LeaderboardEntry>
{
    private static readonly StoreColumn<LeaderboardEntry>[] Stored =
    [
        new("platform_id", "TEXT", static (row, at, entry) => row.BindText(at, entry.PlatformId)),
        new("best", "INTEGER", static (row, at, entry) => row.BindInt(at, entry.Best)),
        new("submitted_at", "TEXT", static (row, at, entry) => row.BindText(at, entry.SubmittedAt)),
    ];

    private readonly Dictionary<string, LeaderboardEntry> bests = new(StringComparer.Ordinal);

    internal LeaderboardStore()
    {
    }

    /// <summary>A store that lives as long as this object; for tests and the headless host.</summary>
    public static LeaderboardStore InMemory() => new();

    protected override string TableName => "leaderboard";

    protected override string KeyColumn => "board";

    private protected override IReadOnlyList<StoreColumn<LeaderboardEntry>> Columns => Stored;

    // A stored best that is not a number was kept aside when it was read, and gives way.
    protected override string OnConflict =>
        base.OnConflict + " WHERE typeof(leaderboard.best) <> 'integer' OR excluded.best > leaderboard.best";

    /// <summary>Records <paramref name="score"/> for the board unless a higher or equal one is stored already.</summary>
    public void Submit(string board, string platformId, long score, DateTimeOffset at)
    {
        if (bests.TryGetValue(board, out var stored) && stored.Best >= score)
        {
            return;
        }

        var entry = new LeaderboardEntry(platformId, score, at.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
        bests[board] = entry;
        Stage(board, entry);
    }

    /// <summary>The stored best of the board, or null when nothing was submitted to it.</summary>
    public long? Best(string board) => bests.TryGetValue(board, out var entry) ? entry.Best : null;

    /// <summary>Forgets every board's best, as a reset of the player's progress asks.</summary>
    public void Clear()
    {
        bests.Clear();
        StageClear();
    }

    protected override void Load(SqliteConnection connection, DebugLog log)
    {
        foreach (var row in Rows(connection))
        {
            if (row.GetValue(0) is string board && row.GetValue(2) is long best)
            {
                bests[board] = new LeaderboardEntry(row.IsDBNull(1) ? "" : row.GetString(1), best, row.IsDBNull(3) ? "" : row.GetString(3));
            }
            else
            {
                SetAside(row, KeyText(row, 0), row.GetValue(0) is string ? "its best is not a whole number" : "its board is not named");
            }
        }
    }
}

/// <summary>A board's best as stored: the platform's id for the board, the score and when it was reached (UTC, round-trip format).</summary>
public readonly record struct LeaderboardEntry(string PlatformId, long Best, string SubmittedAt);
