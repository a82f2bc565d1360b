namespace OrbitRally.Game.Replays;

/// <summary>
/// The best run of each planet, as replay files, keyed by the planet scene's name. Files from an
/// older version stay on the shelf (they can be exported) though this version cannot play them.
/// </summary>
public interface IBestReplays
{
    /// <summary>The distance of the kept run, or null when the planet has none.</summary>
    float? Distance(string scene);

    /// <summary>The kept replay file's bytes, or null.</summary>
    byte[]? File(string scene);

    /// <summary>Keeps <paramref name="replay"/> as the planet's best, in place of the one before.</summary>
    void Keep(string scene, float distance, byte[] replay);

    /// <summary>The scenes that have a kept run.</summary>
    IReadOnlyList<string> Scenes { get; }

    /// <summary>Forgets every kept run, as a reset of the player's progress asks.</summary>
    void Clear();
}

/// <summary>A shelf for this session only (the bot, tests, a store that cannot be written).</summary>
public sealed class MemoryBestReplays : IBestReplays
{
    private readonly Dictionary<string, (float Distance, byte[] Replay)> kept = new(StringComparer.Ordinal);

    public float? Distance(string scene) => kept.TryGetValue(scene, out var k) ? k.Distance : null;

    public byte[]? File(string scene) => kept.TryGetValue(scene, out var k) ? k.Replay : null;

    public void Keep(string scene, float distance, byte[] replay) => kept[scene] = (distance, replay);

    public IReadOnlyList<string> Scenes => kept.Keys.ToList();

    public void Clear() => kept.Clear();
}
