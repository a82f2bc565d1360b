using System.Text.Json;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Settings;

/// <summary>
/// The player's settings file, <c>preferences.json</c> in the settings folder of
/// <see cref="PlayerFolders"/> (on Linux the XDG config directory, or the --data-dir folder). A missing file gives the defaults; a bad value is one
/// warning naming the file and the key, and the default stands. A file that does not parse (a
/// typo) keeps the entries that parse, is copied to preferences.json.bad-&lt;time&gt; with
/// one warning naming the copy, and is left as it is until the player changes a setting. Writing
/// replaces the file whole, through a temporary file, so a crash mid-write never leaves half a file behind.
/// </summary>
public static class PlayerSettingsFile
{
    public const string FileName = "preferences.json";

    /// <summary>The file for this start; null when no home directory is known.</summary>
    public static string? PathFor(PlayerFolders folders) =>
        folders.Preferences is { } folder ? Path.Combine(folder, FileName) : null;

    /// <summary>
    /// Reads the file into new settings that write themselves back to it on every change. A file
    /// that does not parse is copied aside first, and is then rewritten only once the player
    /// changes a setting: closing the window alone never replaces it.
    /// </summary>
    public static PlayerSettings Load(string? path, DebugLog log)
    {
        var settings = new PlayerSettings();
        var unreadable = false;
        if (path is not null && File.Exists(path))
        {
            unreadable = Read(settings, path, log);
        }
        else if (path is not null)
        {
            log.Log($"No player settings at {path} yet; the defaults apply.");
        }

        if (path is not null)
        {
            var asLoaded = unreadable ? PlayerChoices(settings) : null;
            settings.Store = s =>
            {
                if (asLoaded is not null && PlayerChoices(s).AsSpan().SequenceEqual(asLoaded))
                {
                    return;
                }

                asLoaded = null;
                Write(s, path, log);
            };
        }

        return settings;
    }

    public static void Write(PlayerSettings settings, string path, DebugLog log)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);

            // Whatever a crash or anyone else left at the temporary name (a FIFO would block the
            // open, a link would lead elsewhere) goes unopened: only a file made here is written.
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream, settings, withPlace: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The player settings could not be saved to {path}: {ex.Message}");
        }
    }

    // What the player chose, without where the window last stood, which the game notes by itself.
    private static byte[] PlayerChoices(PlayerSettings settings)
    {
        using var buffer = new MemoryStream();
        WriteJson(buffer, settings, withPlace: false);
        return buffer.ToArray();
    }

    private static void WriteJson(Stream stream, PlayerSettings settings, bool withPlace)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("musicVolume", settings.MusicVolume);
        json.WriteNumber("effectsVolume", settings.EffectsVolume);
        json.WriteBoolean("fullscreen", settings.Fullscreen);
        json.WriteNumber("windowWidth", settings.WindowSize.Width);
        json.WriteNumber("windowHeight", settings.WindowSize.Height);
        json.WriteBoolean("showFps", settings.ShowFps);
        json.WriteBoolean("reduceMotion", settings.ReduceMotion);
        json.WriteBoolean("showGhost", settings.ShowGhost);
        json.WriteBoolean("steeringHintSeen", settings.SteeringHintSeen);
        json.WriteString("antiAliasing", AntiAliasingNames.Name(settings.AntiAliasing));
        if (settings.UiScale is { } scale)
        {
            json.WriteNumber("uiScale", scale);
        }
        else
        {
            json.WriteString("uiScale", "auto");
        }

        if (settings.RenderScale is { } percent)
        {
            json.WriteNumber("renderScale", percent);
        }
        else
        {
            json.WriteString("renderScale", "auto");
        }

        if (withPlace && settings.LastWindow is { } place)
        {
            json.WriteStartObject("lastWindow");
            json.WriteNumber("monitor", place.Monitor);
            json.WriteNumber("x", place.X);
            json.WriteNumber("y", place.Y);
            json.WriteNumber("width", place.Width);
            json.WriteNumber("height", place.Height);
            json.WriteEndObject();
        }

        WriteKeys(json, settings.Keys);
        json.WriteEndObject();
    }

    /// <summary>Reads the file into <paramref name="settings"/>; true when it did not parse (and was copied aside).</summary>
    private static bool Read(PlayerSettings settings, string path, DebugLog log)
    {
        var warnings = new SettingsWarnings(log, path);
        var unreadable = Read(settings, path, warnings);
        warnings.Finish();
        return unreadable;
    }

    private static bool Read(PlayerSettings settings, string path, SettingsWarnings warnings)
    {
        if (!SmallFile.TryReadText(path, GameSettingsLoader.MaxFileBytes, out var text, out var problem))
        {
            warnings.Add($"The player settings file {path} {problem}; the defaults apply.");
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException ex)
        {
            // A typo: the entries that parse still count, and the file is kept as it was.
            var before = EntriesThatParse(text);
            var used = before.Count == 0 ? "none of its entries could be used" : $"the entries that parse are used ({string.Join(", ", before.Select(e => e.Name))})";
            warnings.Add($"The player settings file {path} could not be read ({ex.Message}); {used}, the rest take their defaults. {KeptAside(path, text)}");
            Apply(settings, before, path, new SettingsWarnings(new DebugLog(), path));
            return true;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"The player settings file {path} holds no object; the defaults apply. {KeptAside(path, text)}");
                return true;
            }

            Apply(settings, document.RootElement.EnumerateObject().Select(p => (p.Name, p.Value)).ToList(), path, warnings);
            return false;
        }
    }

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    // Enough for a file with a missing comma after each of its entries, never a loop.
    private const int MostCommasRestored = 32;

    /// <summary>
    /// The top-level entries that parse, in order, of a file that does not parse as a whole. A
    /// comma missing between two entries, the commonest typo, is put back and reading goes on;
    /// any other fault ends it, and what came before it stands.
    /// </summary>
    private static List<(string Name, JsonElement Value)> EntriesThatParse(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var entries = new List<(string, JsonElement)>();
        for (var restored = 0; restored <= MostCommasRestored; restored++)
        {
            entries.Clear();
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            try
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                {
                    return entries;
                }

                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    if (!reader.Read())
                    {
                        return entries;
                    }

                    using var value = JsonDocument.ParseValue(ref reader);
                    entries.Add((name, value.RootElement.Clone()));
                }

                return entries;
            }
            catch (JsonException)
            {
                // After a whole value, the next entry's name where a comma belongs: put the comma back.
                var at = (int)reader.BytesConsumed;
                var next = at;
                while (next < bytes.Length && bytes[next] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
                {
                    next++;
                }

                if (next >= bytes.Length || bytes[next] != (byte)'"' || entries.Count == 0)
                {
                    return entries;
                }

                bytes = [.. bytes.AsSpan(0, at), (byte)',', .. bytes.AsSpan(at)];
            }
        }

        return entries;
    }

    /// <summary>
    /// Copies an unreadable file to preferences.json.bad-&lt;UTC time&gt; beside it (once: a copy
    /// with the same text already there is named instead) and says where, for the warning.
    /// </summary>
    private static string KeptAside(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.GetFileName(path) + ".bad-";
        try
        {
            foreach (var earlier in Directory.EnumerateFiles(folder, name + "*"))
            {
                if (SmallFile.TryReadText(earlier, GameSettingsLoader.MaxFileBytes, out var kept, out _) && kept == text)
                {
                    return $"A copy of it is kept as {earlier}; it is rewritten only once a setting is changed.";
                }
            }

            var copy = Path.Combine(folder, name + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture));
            File.Copy(path, copy, overwrite: false);
            return $"A copy of it is kept as {copy}; it is rewritten only once a setting is changed.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"No copy of it could be made ({ex.Message}); it is rewritten only once a setting is changed.";
        }
    }

    private static void Apply(PlayerSettings settings, List<(string Name, JsonElement Value)> entries, string path, SettingsWarnings warnings)
    {
        int? width = null;
        int? height = null;
        foreach (var (name, value) in entries)
        {
            var good = name switch
            {
                "musicVolume" => TryVolume(value, v => settings.MusicVolume = v),
                "effectsVolume" => TryVolume(value, v => settings.EffectsVolume = v),
                "fullscreen" => TryFlag(value, v => settings.Fullscreen = v),
                "showFps" => TryFlag(value, v => settings.ShowFps = v),
                "reduceMotion" => TryFlag(value, v => settings.ReduceMotion = v),
                "showGhost" => TryFlag(value, v => settings.ShowGhost = v),
                "steeringHintSeen" => TryFlag(value, v => settings.SteeringHintSeen = v),
                "antiAliasing" => TryAntiAliasing(value, v => settings.AntiAliasing = v),
                "windowWidth" => TryPixels(value, v => width = v),
                "windowHeight" => TryPixels(value, v => height = v),
                "uiScale" => TryUiScale(value, settings),
                "renderScale" => TryRenderScale(value, settings),
                "keys" => ReadKeys(value, settings.Keys, path, warnings),
                "lastWindow" => TryPlace(value, settings),
                _ => false,
            };
            if (!good)
            {
                warnings.Add($"The player settings file {path} has a bad or unknown entry '{name}'; it is ignored.");
            }
        }

        if (width is not null || height is not null)
        {
            var size = (width ?? 0, height ?? 0);
            if (Array.IndexOf(PlayerSettings.WindowSizes, size) < 0)
            {
                warnings.Add($"The player settings file {path} asks for a window of {size.Item1}×{size.Item2}, which is not offered; the default size applies.");
            }

            settings.WindowSize = size;
        }
    }

    private static void WriteKeys(Utf8JsonWriter json, KeyBindings keys)
    {
        json.WriteStartObject("keys");
        for (var action = (GameAction)0; action < GameAction.Count; action++)
        {
            json.WriteStartArray(KeyEntryName(action));
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                if (keys.Get(action, slot) is { } key)
                {
                    json.WriteStringValue(key.ToString());
                }
                else
                {
                    json.WriteNullValue();
                }
            }

            json.WriteEndArray();
        }

        json.WriteEndObject();
    }

    /// <summary>"steerLeft" for SteerLeft: the file's names read like its other entries.</summary>
    private static string KeyEntryName(GameAction action) => JsonNamingPolicy.CamelCase.ConvertName(action.ToString());

    // Each action is read on its own: a bad one warns and keeps its default, the others stand.
    private static bool ReadKeys(JsonElement value, KeyBindings keys, string path, SettingsWarnings warnings)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var given = new Dictionary<GameAction, (Key?, Key?)>();
        foreach (var entry in value.EnumerateObject())
        {
            var action = ActionNamed(entry.Name);
            if (action is null || !TryKeyPair(entry.Value, out var pair))
            {
                warnings.Add($"The player settings file {path} has a bad key binding '{entry.Name}'; it is ignored.");
                continue;
            }

            given[action.Value] = pair;
        }

        foreach (var refused in keys.Replace(given))
        {
            warnings.Add($"The player settings file {path} binds '{KeyEntryName(refused)}' to a key used twice or one the menus need; its default keys apply.");
        }

        return true;
    }

    private static GameAction? ActionNamed(string name)
    {
        for (var action = (GameAction)0; action < GameAction.Count; action++)
        {
            if (KeyEntryName(action) == name)
            {
                return action;
            }
        }

        return null;
    }

    private static bool TryKeyPair(JsonElement value, out (Key?, Key?) pair)
    {
        pair = default;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 1 or > KeyBindings.Slots)
        {
            return false;
        }

        var slots = new Key?[KeyBindings.Slots];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Null)
            {
                slots[i++] = null;
            }
            else if (item.ValueKind == JsonValueKind.String && Enum.TryParse<Key>(item.GetString(), out var key) && key != Key.Count && Enum.IsDefined(key) && !char.IsDigit(item.GetString()![0]))
            {
                slots[i++] = key;
            }
            else
            {
                return false;
            }
        }

        pair = (slots[0], slots[1]);
        return true;
    }

    private static bool TryPlace(JsonElement value, PlayerSettings settings)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        int Field(string name) => value.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : int.MinValue;
        var place = new WindowPlace(Field("monitor"), Field("x"), Field("y"), Field("width"), Field("height"));
        if (place.Monitor < 0 || place.X == int.MinValue || place.Y == int.MinValue || place.Width <= 0 || place.Height <= 0)
        {
            return false;
        }

        settings.LastWindow = place;
        return true;
    }

    private static bool TryUiScale(JsonElement value, PlayerSettings settings)
    {
        if (value.ValueKind == JsonValueKind.String && value.GetString() == "auto")
        {
            settings.UiScale = null;
            return true;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var v) || Array.IndexOf(PlayerSettings.UiScales, (float)v) < 0)
        {
            return false;
        }

        settings.UiScale = (float)v;
        return true;
    }

    private static bool TryRenderScale(JsonElement value, PlayerSettings settings)
    {
        if (value.ValueKind == JsonValueKind.String && value.GetString() == "auto")
        {
            settings.RenderScale = null;
            return true;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var percent) || Array.IndexOf(PlayerSettings.RenderScales, percent) < 0)
        {
            return false;
        }

        settings.RenderScale = percent;
        return true;
    }

    private static bool TryVolume(JsonElement value, Action<float> set)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var v) || v < 0 || v > 1)
        {
            return false;
        }

        set((float)v);
        return true;
    }

    private static bool TryPixels(JsonElement value, Action<int> set)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var v))
        {
            return false;
        }

        set(v);
        return true;
    }

    private static bool TryAntiAliasing(JsonElement value, Action<AntiAliasing> set)
    {
        if (value.ValueKind != JsonValueKind.String || AntiAliasingNames.Parse(value.GetString()) is not { } mode)
        {
            return false;
        }

        set(mode);
        return true;
    }

    private static bool TryFlag(JsonElement value, Action<bool> set)
    {
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }

        set(value.GetBoolean());
        return true;
    }
}
