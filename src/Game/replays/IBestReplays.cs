namespace OrbitRally.Game.Replays;

/// <summary>The best run of each planet, as replay files, keyed by the planet scene's name.</summary>
public interface IBestReplays : IReplayShelf<string>
{
    /// <summary>The scenes that have a kept run.</summary>
    IReadOnlyList<string> Scenes { get; }
}

/// <summary>The planets' bests for this session only.</summary>
public sealed class MemoryBestReplays() : MemoryReplayShelf<string>(StringComparer.Ordinal), IBestReplays
{
    public IReadOnlyList<string> Scenes => KeptKeys.ToList();
}
