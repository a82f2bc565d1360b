using System.Globalization;
using Microsoft.Data.Sqlite;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Replays;

/// <summary>
/// The best run of each planet, kept in memory and in the table
/// <c>best_replay(scene TEXT PRIMARY KEY, distance REAL, replay BLOB, kept_at TEXT)</c> of the
/// game's database, written by the store's writer: a new best costs the frame nothing but
/// handing over the bytes.
/// </summary>
public sealed class BestReplayTable : StoreTable<StoredReplay>, IBestReplays
{
    private const int SceneColumn = 1;
    private const int DistanceColumn = 2;
    private const int ReplayColumn = 3;
    private const int AtColumn = 4;

    private readonly Dictionary<string, StoredReplay> kept = new(StringComparer.Ordinal);

    protected override string TableName => "best_replay";

    protected override string CreateSql =>
        "CREATE TABLE IF NOT EXISTS best_replay (scene TEXT PRIMARY KEY, distance REAL NOT NULL, replay BLOB NOT NULL, kept_at TEXT)";

    public IReadOnlyList<string> Scenes => kept.Keys.ToList();

    public float? Distance(string scene) => kept.TryGetValue(scene, out var k) ? k.Distance : null;

    public byte[]? File(string scene) => kept.TryGetValue(scene, out var k) ? k.Replay : null;

    public void Keep(string scene, float distance, byte[] replay)
    {
        var entry = new StoredReplay(distance, replay, DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        kept[scene] = entry;
        Stage(scene, entry);
    }

    public void Clear()
    {
        kept.Clear();
        StageClear();
    }

    protected override void Load(SqliteConnection connection, DebugLog log)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT scene, distance, replay, kept_at FROM best_replay";
        using var row = select.ExecuteReader();
        while (row.Read())
        {
            if (row.GetValue(0) is not string scene || row.GetValue(2) is not byte[] replay || row.GetValue(1) is not double distance)
            {
                SetAside(row, KeyText(row, 0), row.GetValue(0) is string ? "its distance or its replay is missing or of the wrong type" : "its planet is not named");
            }
            else if (Unplayable(scene, replay) is { } reason)
            {
                // Left out, the planet's next best takes the row; the copy kept aside lands first.
                SetAside(row, scene, reason);
            }
            else
            {
                kept[scene] = new StoredReplay((float)distance, replay, row.IsDBNull(3) ? "" : row.GetString(3));
            }
        }
    }

    private static string? Unplayable(string scene, byte[] replay) =>
        StoredReplayCheck.Unplayable(replay, runs => runs is [var run] && run.Scene == scene ? null : $"its replay holds {runs.Count} runs, not the one run of {scene}");

    protected override string WriteRowSql =>
        "INSERT INTO best_replay (scene, distance, replay, kept_at) VALUES (?1, ?2, ?3, ?4) "
        + "ON CONFLICT(scene) DO UPDATE SET distance = excluded.distance, replay = excluded.replay, kept_at = excluded.kept_at";

    private protected override void BindRow(StoreStatement statement, string key, StoredReplay value)
    {
        statement.BindText(SceneColumn, key);
        statement.BindReal(DistanceColumn, value.Distance);
        statement.BindBlob(ReplayColumn, value.Replay);
        statement.BindText(AtColumn, value.KeptAt);
    }
}

/// <summary>A planet's best run as stored: its distance, the replay file's bytes, and when it was kept (UTC, round-trip format).</summary>
public readonly record struct StoredReplay(float Distance, byte[] Replay, string KeptAt);
