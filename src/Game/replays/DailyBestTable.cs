using System.Globalization;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Game.Replays;

/// <summary>
/// Each day's best daily run, in memory and in the table
/// <c>daily_best(day TEXT PRIMARY KEY, distance REAL, replay BLOB, kept_at TEXT)</c> (the day as
/// yyyy-MM-dd, UTC), written by the store's writer like the planets' bests.
/// </summary>
public sealed class DailyBestTable : StoreTable<StoredReplay>, IDailyBests
{
    private const int DayColumn = 1;
    private const int DistanceColumn = 2;
    private const int ReplayColumn = 3;
    private const int AtColumn = 4;

    private readonly Dictionary<DateOnly, StoredReplay> kept = new();

    protected override string TableName => "daily_best";

    protected override string CreateSql =>
        "CREATE TABLE IF NOT EXISTS daily_best (day TEXT PRIMARY KEY, distance REAL NOT NULL, replay BLOB NOT NULL, kept_at TEXT)";

    public IReadOnlyCollection<DateOnly> Days => kept.Keys.ToHashSet();

    public float? Distance(DateOnly day) => kept.TryGetValue(day, out var k) ? k.Distance : null;

    public byte[]? File(DateOnly day) => kept.TryGetValue(day, out var k) ? k.Replay : null;

    public void Keep(DateOnly day, float distance, byte[] replay)
    {
        var entry = new StoredReplay(distance, replay, DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        kept[day] = entry;
        Stage(DailySky.Text(day), entry);
    }

    public void Clear()
    {
        kept.Clear();
        StageClear();
    }

    protected override void Load(SqliteConnection connection, DebugLog log)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT day, distance, replay, kept_at FROM daily_best";
        using var row = select.ExecuteReader();
        while (row.Read())
        {
            if (row.GetValue(0) is not string text || DailySky.Parse(text) is not { } day)
            {
                SetAside(row, KeyText(row, 0), "its day is no date");
            }
            else if (row.GetValue(2) is not byte[] replay || row.GetValue(1) is not double distance || !(distance >= 0 && double.IsFinite(distance)))
            {
                SetAside(row, text, "its distance or its replay is missing or of the wrong type");
            }
            else if (Unplayable(day, replay) is { } reason)
            {
                SetAside(row, text, reason);
            }
            else
            {
                kept[day] = new StoredReplay((float)distance, replay, row.IsDBNull(3) ? "" : row.GetString(3));
            }
        }
    }

    private static string? Unplayable(DateOnly day, byte[] replay) =>
        StoredReplayCheck.Unplayable(replay, runs => runs is [{ Day: { } runDay, Scene: var scene }] && runDay == day && scene == Planets.Earth.SceneName
            ? null
            : $"its replay is not the one daily run of {DailySky.Text(day)}");

    protected override string WriteRowSql =>
        "INSERT INTO daily_best (day, distance, replay, kept_at) VALUES (?1, ?2, ?3, ?4) "
        + "ON CONFLICT(day) DO UPDATE SET distance = excluded.distance, replay = excluded.replay, kept_at = excluded.kept_at";

    private protected override void BindRow(StoreStatement statement, string key, StoredReplay value)
    {
        statement.BindText(DayColumn, key);
        statement.BindReal(DistanceColumn, value.Distance);
        statement.BindBlob(ReplayColumn, value.Replay);
        statement.BindText(AtColumn, value.KeptAt);
    }
}
