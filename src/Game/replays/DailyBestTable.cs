using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Replays;

/// <summary>
/// Each day's best daily run, keyed by the UTC date (stored as yyyy-MM-dd), in the table
/// <c>daily_best(day, …)</c>, written by the store's writer like the planets' bests.
/// </summary>
public sealed class DailyBestTable : ReplayShelfTable<DateOnly>, IDailyBests
{
    protected override string TableName => "daily_best";

    protected override string KeyColumn => "day";

    protected override string NoKeyReason => "its day is no date";

    public IReadOnlyCollection<DateOnly> Days => KeptKeys.ToHashSet();

    protected override string StoredKey(DateOnly day) => DailySky.Text(day);

    protected override bool TryReadKey(object stored, out DateOnly day)
    {
        var parsed = DailySky.Parse(stored as string);
        day = parsed.GetValueOrDefault();
        return parsed is not null;
    }

    protected override string? Refusal(DateOnly day, double distance, byte[] replay) =>
        !(distance >= 0 && double.IsFinite(distance))
            ? "its distance or its replay is missing or of the wrong type"
            : StoredReplayCheck.Unplayable(replay, runs => runs is [{ Day: { } runDay, Scene: var scene }] && runDay == day && scene == Planets.Earth.SceneName
                ? null
                : $"its replay is not the one daily run of {DailySky.Text(day)}");
}
