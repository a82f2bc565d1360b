using OrbitRally.Engine.Storage;

namespace OrbitRally.Game.Replays;

/// <summary>
/// The store a watched replay sees: it reads the player's values, and whatever the replayed
/// run writes (its best, its diamonds) stays here and is dropped when the replay ends, so a
/// replay never changes the player's progress.
/// </summary>
public sealed class ReplayPreferences(IPreferences player) : IPreferences
{
    private readonly MemoryPreferences written = new();

    /// <summary>The player's own store, untouched while the replay runs.</summary>
    public IPreferences Player { get; } = player;

    public bool HasKey(string key) => written.HasKey(key) || Player.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => written.HasKey(key) ? written.GetInt(key, defaultValue) : Player.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => written.HasKey(key) ? written.GetFloat(key, defaultValue) : Player.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => written.HasKey(key) ? written.GetString(key, defaultValue) : Player.GetString(key, defaultValue);

    public void SetInt(string key, int value) => written.SetInt(key, value);

    public void SetFloat(string key, float value) => written.SetFloat(key, value);

    public void SetString(string key, string value) => written.SetString(key, value);

    public void SetText(string key, ReadOnlySpan<char> value) => written.SetText(key, value);

    public void DeleteAll() => written.DeleteAll();
}
