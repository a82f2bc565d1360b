namespace OrbitRally.Game.Replays;

/// <summary>Each day's best daily run: its distance and its replay file, keyed by the UTC date.</summary>
public interface IDailyBests : IReplayShelf<DateOnly>
{
    /// <summary>Every day with a daily run.</summary>
    IReadOnlyCollection<DateOnly> Days { get; }
}

/// <summary>Daily bests for this session only.</summary>
public sealed class MemoryDailyBests : MemoryReplayShelf<DateOnly>, IDailyBests
{
    public IReadOnlyCollection<DateOnly> Days => KeptKeys.ToHashSet();
}
