/*
 * Loads the player's preferences from a JSON file and saves them back. Load starts from default
 * settings, lets Read lay the file's entries over them, and only then hooks Write to the settings'
 * Store callback. Read takes the entries one by one: a helper for each kind of value checks it and
 * assigns it only when it is acceptable, and otherwise returns false, which becomes a warning
 * while the value already in place stays. Write and Read must agree on entry names and value
 * forms, since each save rebuilds the file from the settings alone.
 */
using System.Text.Json;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Services;

/// <summary>
/// The player's settings file, <c>preferences.json</c> in the settings folder of
/// <see cref="PlayerFolders"/> (on Linux the XDG config directory, or the --data-dir folder). A missing file gives the defaults; a broken file or a bad value is one
/// warning naming the file (and the key), and the default stands. Writing replaces the file
/// whole, through a temporary file, so a crash mid-write never leaves half a file behind.
/// </summary>
public static class PlayerSettingsFile
{
    public const string FileName = "preferences.json";

    /// <summary>The file for this start; null when no home directory is known.</summary>
    public static string? PathFor(PlayerFolders folders) =>
        folders.Preferences is { } folder ? Path.Combine(folder, FileName) : null;

    /// <summary>Reads the file into new settings that write themselves back to it on every change.</summary>
    public static PlayerSettings Load(string? path, DebugLog log)
    {
        var settings = new PlayerSettings();
        if (path is not null && File.Exists(path))
        {
            Read(settings, path, log);
        }
        else if (path is not null)
        {
            log.Log($"No player settings at {path} yet; the defaults apply.");
        }

        if (path is not null)
        {
            // Attached after the read, so the assignments Read makes do not write the file back
            // while it is being loaded. With a null path no callback is set here, and the settings
            // live in memory only.
            settings.Store = s => Write(s, path, log);
        }

        return settings;
    }

    public static void Write(PlayerSettings settings, string path, DebugLog log)
    {
        // The temporary file sits beside the target, in the same folder, so the final move is a
        // rename rather than a copy between volumes.
        var temporary = path + ".tmp";
        try
        {
            // GetFullPath comes first because a bare file name has an empty directory part, which
            // CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // The block closes the writer, which flushes its JSON, and then the stream, before the
            // move below. Moving earlier could put an incomplete file in place.
            using (var stream = File.Create(temporary))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("musicVolume", settings.MusicVolume);
                json.WriteNumber("effectsVolume", settings.EffectsVolume);
                json.WriteBoolean("fullscreen", settings.Fullscreen);
                json.WriteNumber("windowWidth", settings.WindowSize.Width);
                json.WriteNumber("windowHeight", settings.WindowSize.Height);
                json.WriteBoolean("showFps", settings.ShowFps);
                json.WriteBoolean("reduceMotion", settings.ReduceMotion);
                json.WriteBoolean("showGhost", settings.ShowGhost);
                json.WriteString("antiAliasing", AntiAliasingNames.Name(settings.AntiAliasing));
                // A null scale means automatic and is stored as the string "auto"; TryUiScale
                // turns that string back into null.
                if (settings.UiScale is { } scale)
                {
                    json.WriteNumber("uiScale", scale);
                }
                else
                {
                    json.WriteString("uiScale", "auto");
                }

                // Without a remembered window the entry is left out altogether, and a later read
                // leaves LastWindow untouched.
                if (settings.LastWindow is { } place)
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

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The player settings could not be saved to {path}: {ex.Message}");
        }
    }

    /// <summary>
    /// Wraps the real reading so that Finish runs after each of its early returns as well as after
    /// a complete read.
    /// </summary>
    private static void Read(PlayerSettings settings, string path, DebugLog log)
    {
        var warnings = new SettingsWarnings(log, path);
        Read(settings, path, warnings);
        warnings.Finish();
    }

    private static void Read(PlayerSettings settings, string path, SettingsWarnings warnings)
    {
        // The size limit is checked by the reader, and the problem it reports is worded to
        // complete the warning's sentence.
        if (!SmallFile.TryReadText(path, GameSettingsLoader.MaxFileBytes, out var text, out var problem))
        {
            warnings.Add($"The player settings file {path} {problem}; the defaults apply.");
            return;
        }

        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted on reading, but the next save drops them,
            // along with any unknown entries.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            warnings.Add($"The player settings file {path} could not be read ({ex.Message}); the defaults apply.");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"The player settings file {path} holds no object; the defaults apply.");
                return;
            }

            // Width and height arrive as separate entries in any order, so they are held here and
            // judged as a pair after the loop.
            int? width = null;
            int? height = null;
            // A name that occurs twice is handled twice, and the last acceptable value wins:
            // musicVolume 0.2 followed by 0.5 gives 0.5, while 0.2 followed by 2 keeps 0.2 and
            // warns.
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value;
                var good = property.Name switch
                {
                    "musicVolume" => TryVolume(value, v => settings.MusicVolume = v),
                    "effectsVolume" => TryVolume(value, v => settings.EffectsVolume = v),
                    "fullscreen" => TryFlag(value, v => settings.Fullscreen = v),
                    "showFps" => TryFlag(value, v => settings.ShowFps = v),
                    "reduceMotion" => TryFlag(value, v => settings.ReduceMotion = v),
                    "showGhost" => TryFlag(value, v => settings.ShowGhost = v),
                    "antiAliasing" => TryAntiAliasing(value, v => settings.AntiAliasing = v),
                    "windowWidth" => TryPixels(value, v => width = v),
                    "windowHeight" => TryPixels(value, v => height = v),
                    "uiScale" => TryUiScale(value, settings),
                    "keys" => ReadKeys(value, settings.Keys, path, warnings),
                    "lastWindow" => TryPlace(value, settings),
                    _ => false,
                };
                if (!good)
                {
                    warnings.Add($"The player settings file {path} has a bad or unknown entry '{property.Name}'; it is ignored.");
                }
            }

            if (width is not null || height is not null)
            {
                // A missing half counts as 0, so a file with only windowWidth 1280 asks for
                // 1280×0.
                var size = (width ?? 0, height ?? 0);
                if (Array.IndexOf(PlayerSettings.WindowSizes, size) < 0)
                {
                    warnings.Add($"The player settings file {path} asks for a window of {size.Item1}×{size.Item2}, which is not offered; the default size applies.");
                }

                settings.WindowSize = size;
            }
        }
    }

    private static void WriteKeys(Utf8JsonWriter json, KeyBindings keys)
    {
        // Each action becomes an array with one element per slot. An empty slot is written as
        // null, so a key in the second slot is still in the second slot when read back.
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

        // The bindings are gathered first and handed to Replace in one call, because whether a key
        // is used twice can only be judged across the whole set.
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

        // True even when single bindings were refused: those have their own warnings, and false
        // would add another one against the whole "keys" entry.
        return true;
    }

    private static GameAction? ActionNamed(string name)
    {
        // Compares with the names WriteKeys produces, case included: "steerLeft" is found,
        // "SteerLeft" is not. Renaming a GameAction member therefore makes its entry in existing
        // files unknown.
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
        // One element is enough; the second slot then stays null. More elements than slots refuse
        // the whole binding.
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

        // int.MinValue marks a field that is missing, not a number, or not a whole 32-bit number.
        int Field(string name) => value.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : int.MinValue;
        var place = new WindowPlace(Field("monitor"), Field("x"), Field("y"), Field("width"), Field("height"));
        // Negative coordinates are valid, so x = -1920 passes and only the marker is refused,
        // whereas the monitor must be at least 0 and the sizes above 0. One bad field discards the
        // whole place.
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

        // The value is cast to float before the lookup because the offered scales are floats: 1.1
        // read as a double does not equal 1.1f. Only an exact match is taken, never the nearest
        // scale.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var v) || Array.IndexOf(PlayerSettings.UiScales, (float)v) < 0)
        {
            return false;
        }

        settings.UiScale = (float)v;
        return true;
    }

    private static bool TryVolume(JsonElement value, Action<float> set)
    {
        // Both ends, 0 and 1, are allowed. A value outside, such as 1.5, is refused rather than
        // clamped.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var v) || v < 0 || v > 1)
        {
            return false;
        }

        set((float)v);
        return true;
    }

    private static bool TryPixels(JsonElement value, Action<int> set)
    {
        // Checks only for a whole number, so 1280.5 fails here but -5 passes and is caught by
        // Read's check of the pair.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var v))
        {
            return false;
        }

        set(v);
        return true;
    }

    private static bool TryAntiAliasing(JsonElement value, Action<AntiAliasing> set)
    {
        // Text that Parse does not recognise gives null, which counts as a bad entry.
        if (value.ValueKind != JsonValueKind.String || AntiAliasingNames.Parse(value.GetString()) is not { } mode)
        {
            return false;
        }

        set(mode);
        return true;
    }

    private static bool TryFlag(JsonElement value, Action<bool> set)
    {
        // The kind is tested first because GetBoolean throws on anything but true or false; the
        // string "true" and the number 1 are both refused.
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }

        set(value.GetBoolean());
        return true;
    }
}
