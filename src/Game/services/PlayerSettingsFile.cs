using System.Text.Json;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;

namespace OrbitRally.Game.Services;

/// <summary>
/// The player's settings file, <c>preferences.json</c> in the XDG config directory (or the
/// --data-dir folder). A missing file gives the defaults; a broken file or a bad value is one
/// warning naming the file (and the key), and the default stands. Writing replaces the file
/// whole, through a temporary file, so a crash mid-write never leaves half a file behind.
/// </summary>
public static class PlayerSettingsFile
{
    public const string FileName = "preferences.json";

    /// <summary>The file for this start: in <paramref name="dataDirOption"/> when given, else next to the shipped settings' override.</summary>
    public static string? PathFor(string? dataDirOption, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return Path.Combine(Path.GetFullPath(dataDirOption), FileName);
        }

        var overridePath = GameSettingsLoader.OverridePath(environment);
        return overridePath is null ? null : Path.Combine(Path.GetDirectoryName(overridePath)!, FileName);
    }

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
            settings.Store = s => Write(s, path, log);
        }

        return settings;
    }

    public static void Write(PlayerSettings settings, string path, DebugLog log)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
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
                json.WriteEndObject();
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The player settings could not be saved to {path}: {ex.Message}");
        }
    }

    private static void Read(PlayerSettings settings, string path, DebugLog log)
    {
        var warnings = new SettingsWarnings(log, path);
        Read(settings, path, warnings);
        warnings.Finish();
    }

    private static void Read(PlayerSettings settings, string path, SettingsWarnings warnings)
    {
        if (!SmallFile.TryReadText(path, GameSettingsLoader.MaxFileBytes, out var text, out var problem))
        {
            warnings.Add($"The player settings file {path} {problem}; the defaults apply.");
            return;
        }

        JsonDocument document;
        try
        {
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

            int? width = null;
            int? height = null;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value;
                var good = property.Name switch
                {
                    "musicVolume" => TryVolume(value, v => settings.MusicVolume = v),
                    "effectsVolume" => TryVolume(value, v => settings.EffectsVolume = v),
                    "fullscreen" => TryFlag(value, v => settings.Fullscreen = v),
                    "showFps" => TryFlag(value, v => settings.ShowFps = v),
                    "windowWidth" => TryPixels(value, v => width = v),
                    "windowHeight" => TryPixels(value, v => height = v),
                    _ => false,
                };
                if (!good)
                {
                    warnings.Add($"The player settings file {path} has a bad or unknown entry '{property.Name}'; it is ignored.");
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
