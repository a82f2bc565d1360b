namespace OrbitRally.Game.Replays;

/// <summary>
/// A shelf of kept runs: for each key, the best distance and its replay file. Files from an older
/// version stay on the shelf (they can be exported) though this version cannot play them.
/// </summary>
public interface IReplayShelf<TKey>
{
    /// <summary>The distance of the kept run, or null when the key has none.</summary>
    float? Distance(TKey key);

    /// <summary>The kept replay file's bytes, or null.</summary>
    byte[]? File(TKey key);

    /// <summary>Keeps <paramref name="replay"/> as the key's best, in place of the one before.</summary>
    void Keep(TKey key, float distance, byte[] replay);

    /// <summary>Forgets every kept run, as a reset of the player's progress asks.</summary>
    void Clear();
}

/// <summary>A shelf for this session only (the bot, tests, a store that cannot be written).</summary>
public abstract class MemoryReplayShelf<TKey>(IEqualityComparer<TKey>? comparer = null) : IReplayShelf<TKey>
    where TKey : notnull
{
    private readonly Dictionary<TKey, (float Distance, byte[] Replay)> kept = new(comparer);

    /// <summary>The keys with a kept run.</summary>
    protected IReadOnlyCollection<TKey> KeptKeys => kept.Keys;

    public float? Distance(TKey key) => kept.TryGetValue(key, out var k) ? k.Distance : null;

    public byte[]? File(TKey key) => kept.TryGetValue(key, out var k) ? k.Replay : null;

    public void Keep(TKey key, float distance, byte[] replay) => kept[key] = (distance, replay);

    public void Clear() => kept.Clear();
}
