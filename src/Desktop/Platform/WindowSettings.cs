using OrbitRally.Desktop.Audio;
using OrbitRally.Game.Settings;
using Raylib_cs;

namespace OrbitRally.Desktop.Platform;

/// <summary>
/// Carries the player's settings into the window and the sound device: the volumes at once,
/// fullscreen when it differs from the window's state, and the window size only when a size is
/// chosen, so a window the player dragged larger keeps its size when a volume moves. Leaving
/// fullscreen, the window takes back the size it had before, or the one chosen meanwhile.
/// </summary>
internal sealed class WindowSettings : IDisposable
{
    private readonly PlayerSettings settings;
    private readonly RaylibAudioBackend? audio;
    private (int Width, int Height) appliedSize;
    private int appliedChoices;

    // The window's size when it was last windowed, or the size chosen since: where leaving fullscreen goes back to.
    private (int Width, int Height) windowed;

    public WindowSettings(PlayerSettings settings, RaylibAudioBackend? audio)
    {
        this.settings = settings;
        this.audio = audio;
        appliedSize = settings.WindowSize;
        appliedChoices = settings.SizeChoices;
        windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        settings.Changed += Apply;
        Apply();
        Track();
    }

    public void ToggleFullscreen() => settings.Fullscreen = !settings.Fullscreen;

    /// <summary>Notes the window's size as it is now (the player may drag it), once a frame.</summary>
    public void Track()
    {
        if (!IsFullscreen && !Raylib.IsWindowMinimized())
        {
            windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            // Not every window manager keeps to the minimum size the window asks for.
            var allowed = WindowSizing.Fit(windowed, settings.ScreenLimit);
            if (allowed.Width > windowed.Width || allowed.Height > windowed.Height)
            {
                windowed = allowed;
                Raylib.SetWindowSize(windowed.Width, windowed.Height);
            }
        }

        settings.WindowNow = windowed;
    }

    public void Dispose() => settings.Changed -= Apply;

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void Apply()
    {
        if (audio is not null)
        {
            audio.MusicVolume = settings.MusicVolume;
            audio.EffectsVolume = settings.EffectsVolume;
        }

        if (settings.WindowSize != appliedSize || settings.SizeChoices != appliedChoices)
        {
            appliedSize = settings.WindowSize;
            appliedChoices = settings.SizeChoices;
            windowed = WindowSizing.Fit(appliedSize, settings.ScreenLimit);
            if (!IsFullscreen)
            {
                Raylib.SetWindowSize(windowed.Width, windowed.Height);
            }
        }

        // Borderless fullscreen keeps the desktop's resolution, so the switch is instant.
        if (settings.Fullscreen != IsFullscreen)
        {
            if (settings.Fullscreen)
            {
                Track();
            }

            Raylib.ToggleBorderlessWindowed();
            if (!settings.Fullscreen)
            {
                Raylib.SetWindowSize(windowed.Width, windowed.Height);
            }
        }

        settings.WindowNow = windowed;
    }
}
