using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Settings;

/// <summary>
/// Reads <see cref="GameSettings"/> from the shipped settings file next to the executable, then
/// from the player's file of the same name in the settings folder of <see cref="PlayerFolders"/>, whose values replace
/// the shipped ones key by key. A missing shipped file, broken JSON, an unknown key or a bad
/// value is logged as one warning naming the file (and the key), and the value it would have
/// replaced stays; a file is read only if it is a regular file of at most 1 MB, and it costs at
/// most 20 warnings. Loading never throws.
/// </summary>
/// <remarks>
/// The file holds four sections: <c>advertising</c> (gameId, rewardedVideoReady), <c>probe</c>
/// (address, marker, timeoutSeconds), <c>leaderboards</c> (HighScoreEarth … HighScoreJupiter)
/// and <c>links</c> (privacyPolicy, photoNetwork, socialNetwork, vostrelStore, kelmaroStore).
/// </remarks>
public static class GameSettingsLoader
{
    public const string FileName = "orbit-rally.settings.json";

    /// <summary>The largest settings file read: a real one is a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The longest probe time-out accepted: the HTTP client's own limit for a response.</summary>
    public const double MaxProbeTimeoutSeconds = 100;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly SettingEntry[] Entries =
    [
        Text("advertising.gameId", (s, v) => s with { AdvertisingGameId = v }),
        Flag("advertising.rewardedVideoReady", (s, v) => s with { RewardedVideoReady = v }),
        Url("probe.address", (s, v) => s with { ProbeAddress = v }),
        Text("probe.marker", (s, v) => s with { ProbeMarker = v }),
        Seconds("probe.timeoutSeconds", (s, v) => s with { ProbeTimeoutSeconds = v }),
        Text("leaderboards.HighScoreEarth", (s, v) => s with { Leaderboards = s.Leaderboards with { HighScoreEarth = v } }),
        Text("leaderboards.HighScoreMoon", (s, v) => s with { Leaderboards = s.Leaderboards with { HighScoreMoon = v } }),
        Text("leaderboards.HighScoreNeptune", (s, v) => s with { Leaderboards = s.Leaderboards with { HighScoreNeptune = v } }),
        Text("leaderboards.HighScoreMars", (s, v) => s with { Leaderboards = s.Leaderboards with { HighScoreMars = v } }),
        Text("leaderboards.HighScoreVenus", (s, v) => s with { Leaderboards = s.Leaderboards with { HighScoreVenus = v } }),
        Text("leaderboards.HighScoreJupiter", (s, v) => s with { Leaderboards = s.Leaderboards with { HighScoreJupiter = v } }),
        Url("links.privacyPolicy", (s, v) => s with { Links = s.Links with { PrivacyPolicy = v } }),
        Url("links.photoNetwork", (s, v) => s with { Links = s.Links with { PhotoNetwork = v } }),
        Url("links.socialNetwork", (s, v) => s with { Links = s.Links with { SocialNetwork = v } }),
        Url("links.vostrelStore", (s, v) => s with { Links = s.Links with { VostrelStore = v } }),
        Url("links.kelmaroStore", (s, v) => s with { Links = s.Links with { KelmaroStore = v } }),
    ];

    /// <summary>Loads the shipped file from the application directory, then <paramref name="overridePath"/> on top.</summary>
    public static GameSettings Load(string? overridePath, DebugLog log) =>
        Load(Path.Combine(AppContext.BaseDirectory, FileName), overridePath, log);

    /// <summary>Loads <paramref name="shippedPath"/>, then <paramref name="overridePath"/> on top when that file exists.</summary>
    public static GameSettings Load(string shippedPath, string? overridePath, DebugLog log)
    {
        var settings = new GameSettings();
        if (File.Exists(shippedPath))
        {
            settings = ApplyFile(settings, shippedPath, log);
        }
        else
        {
            log.Warning($"Settings file '{shippedPath}' is missing; the built-in defaults apply.");
        }

        if (overridePath is not null && Path.Exists(overridePath))
        {
            settings = ApplyFile(settings, overridePath, log);
        }

        return settings;
    }

    /// <summary>Where the override lives (on Linux <c>$XDG_CONFIG_HOME/orbit-rally/</c>); null when no home directory is known.</summary>
    public static string? OverridePath(PlayerFolders folders) =>
        folders.SettingsOverride is { } folder ? Path.Combine(folder, FileName) : null;

    private static GameSettings ApplyFile(GameSettings settings, string path, DebugLog log)
    {
        var warnings = new SettingsWarnings(log, path);
        var applied = ApplyFile(settings, path, warnings);
        warnings.Finish();
        return applied;
    }

    private static GameSettings ApplyFile(GameSettings settings, string path, SettingsWarnings warnings)
    {
        if (!SmallFile.TryReadText(path, MaxFileBytes, out var json, out var problem))
        {
            warnings.Add($"Settings file '{path}' {problem}; its values are ignored.");
            return settings;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException ex)
        {
            warnings.Add($"Settings file '{path}' is not valid JSON ({ex.Message}); its values are ignored.");
            return settings;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"Settings file '{path}' does not hold a JSON object; its values are ignored.");
                return settings;
            }

            foreach (var section in document.RootElement.EnumerateObject())
            {
                if (!IsSection(section.Name))
                {
                    warnings.Add($"Settings file '{path}': unknown key '{section.Name}' ignored.");
                }
                else if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    warnings.Add($"Settings file '{path}': '{section.Name}' must be an object of settings; ignored.");
                }
                else
                {
                    settings = ApplySection(settings, section, path, warnings);
                }
            }
        }

        return settings;
    }

    private static GameSettings ApplySection(GameSettings settings, JsonProperty section, string path, SettingsWarnings warnings)
    {
        foreach (var property in section.Value.EnumerateObject())
        {
            var key = section.Name + "." + property.Name;
            var entry = Find(key);
            if (entry is null)
            {
                warnings.Add($"Settings file '{path}': unknown key '{key}' ignored.");
                continue;
            }

            var changed = entry.Apply(settings, property.Value);
            if (changed is null)
            {
                warnings.Add($"Settings file '{path}': '{key}' must be {entry.Expected}; the earlier value is kept.");
                continue;
            }

            settings = changed;
        }

        return settings;
    }

    private static SettingEntry? Find(string key)
    {
        foreach (var entry in Entries)
        {
            if (entry.Key == key)
            {
                return entry;
            }
        }

        return null;
    }

    private static bool IsSection(string name)
    {
        foreach (var entry in Entries)
        {
            if (entry.Key.Length > name.Length && entry.Key[name.Length] == '.' && entry.Key.StartsWith(name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static SettingEntry Text(string key, Func<GameSettings, string, GameSettings> set) =>
        new(key, "a non-empty text", (s, v) => Read(v, SettingsJsonContext.Default.String) is { Length: > 0 } text ? set(s, text) : null);

    private static SettingEntry Url(string key, Func<GameSettings, string, GameSettings> set) =>
        new(key, "an absolute http or https URL", (s, v) => Read(v, SettingsJsonContext.Default.String) is { } text && WebAddress.TryParse(text, out _) ? set(s, text) : null);

    private static SettingEntry Seconds(string key, Func<GameSettings, double, GameSettings> set) =>
        new(key, $"a number of seconds above 0 and at most {MaxProbeTimeoutSeconds}", (s, v) => ReadValue(v, SettingsJsonContext.Default.Double) is { } seconds && seconds > 0 && seconds <= MaxProbeTimeoutSeconds ? set(s, seconds) : null);

    private static SettingEntry Flag(string key, Func<GameSettings, bool, GameSettings> set) =>
        new(key, "true or false", (s, v) => ReadValue(v, SettingsJsonContext.Default.Boolean) is { } flag ? set(s, flag) : null);

    private static T? Read<T>(JsonElement value, JsonTypeInfo<T> type)
        where T : class
    {
        try
        {
            return value.Deserialize(type);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static T? ReadValue<T>(JsonElement value, JsonTypeInfo<T> type)
        where T : struct
    {
        try
        {
            return value.Deserialize(type);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>One key of the file: what it must hold, and how a good value changes the settings (null for a bad one).</summary>
    private sealed record SettingEntry(string Key, string Expected, Func<GameSettings, JsonElement, GameSettings?> Apply);
}
