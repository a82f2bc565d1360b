namespace OrbitRally.Game.Replays;

/// <summary>Each day's best daily run: its distance and its replay file, keyed by the UTC date.</summary>
public interface IDailyBests
{
    /// <summary>The day's best distance, or null when no daily run was played that day.</summary>
    float? Distance(DateOnly day);

    /// <summary>The day's best replay file's bytes, or null.</summary>
    byte[]? File(DateOnly day);

    /// <summary>Keeps <paramref name="replay"/> as the day's best, in place of the one before.</summary>
    void Keep(DateOnly day, float distance, byte[] replay);

    /// <summary>Every day with a daily run.</summary>
    IReadOnlyCollection<DateOnly> Days { get; }

    /// <summary>Forgets every day, as a reset of the player's progress asks.</summary>
    void Clear();
}

/// <summary>Daily bests for this session only (the bot, tests, a store that cannot be written).</summary>
public sealed class MemoryDailyBests : IDailyBests
{
    private readonly Dictionary<DateOnly, (float Distance, byte[] Replay)> kept = new();

    public float? Distance(DateOnly day) => kept.TryGetValue(day, out var k) ? k.Distance : null;

    public byte[]? File(DateOnly day) => kept.TryGetValue(day, out var k) ? k.Replay : null;

    public void Keep(DateOnly day, float distance, byte[] replay) => kept[day] = (distance, replay);

    public IReadOnlyCollection<DateOnly> Days => kept.Keys.ToHashSet();

    public void Clear() => kept.Clear();
}
