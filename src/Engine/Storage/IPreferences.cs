namespace OrbitRally.Engine.Storage;

/// <summary>
/// The persistent store of 32-bit integers, 32-bit floats and texts by key.
/// A missing key reads as 0, 0.0 or the default the reader gives. Keys are compared
/// ordinally. A write never waits for a disk: a store that persists takes the value at once and
/// keeps it on disk shortly after, and tells through <see cref="SaveProblem"/> when it cannot.
/// </summary>
public interface IPreferences
{
    /// <summary>Why changes are not being kept right now, in the player's words; null while they are (and for a store meant to live in memory).</summary>
    string? SaveProblem => null;

    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    /// <summary>
    /// Stores a text given as characters, which the caller may write over once this returns. A
    /// store that keeps texts in room of its own makes no string of it; this one does.
    /// </summary>
    void SetText(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());

    void DeleteAll();
}

/// <summary>A store that lives in memory only; used by tests and as a fallback.</summary>
public sealed class MemoryPreferences : IPreferences
{
    // One table per type keeps reads and writes free of boxing; a key lives in one table only.
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoredText> texts = new(StringComparer.Ordinal);

    /// <summary>Set when this store stands in for one that could not be used, so the player hears that progress is not kept.</summary>
    public string? SaveProblem { get; init; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v.Text : defaultValue;

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        texts.Remove(key);
        ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        ints.Remove(key);
        texts.Remove(key);
        floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        floats.Remove(key);
        TextAt(key).Set(value);
    }

    /// <summary>Keeps the characters in the key's own room, grown only when a longer text comes: a text saved over and over makes nothing new.</summary>
    public void SetText(string key, ReadOnlySpan<char> value)
    {
        ints.Remove(key);
        floats.Remove(key);
        TextAt(key).Set(value);
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        texts.Clear();
    }

    private StoredText TextAt(string key)
    {
        if (!texts.TryGetValue(key, out var text))
        {
            text = new StoredText();
            texts.Add(key, text);
        }

        return text;
    }

    /// <summary>One key's text: a string, or characters in room of its own that become a string when first read.</summary>
    private sealed class StoredText
    {
        private string? text = "";
        private char[] chars = [];
        private int length;

        public string Text => text ??= new string(chars, 0, length);

        public void Set(string value) => text = value;

        public void Set(ReadOnlySpan<char> value)
        {
            if (text is not null ? value.SequenceEqual(text) : value.SequenceEqual(chars.AsSpan(0, length)))
            {
                return;
            }

            if (value.Length > chars.Length)
            {
                chars = new char[Math.Max(value.Length, 2 * chars.Length)];
            }

            value.CopyTo(chars);
            length = value.Length;
            text = null;
        }
    }
}
