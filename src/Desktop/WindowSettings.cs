using OrbitRally.Desktop.Audio;
using OrbitRally.Game.Services;
using Raylib_cs;

namespace OrbitRally.Desktop;

/// <summary>
/// Carries the player's settings into the window and the sound device: the volumes at once,
/// fullscreen when it differs from the window's state, and the window size only when the chosen
/// size itself changed, so a window the player dragged larger keeps its size when a volume moves.
/// </summary>
internal sealed class WindowSettings : IDisposable
{
    private readonly PlayerSettings settings;
    private readonly RaylibAudioBackend? audio;
    private (int Width, int Height) appliedSize;

    public WindowSettings(PlayerSettings settings, RaylibAudioBackend? audio)
    {
        this.settings = settings;
        this.audio = audio;
        appliedSize = settings.WindowSize;
        settings.Changed += Apply;
        Apply();
    }

    public bool ShowFps => settings.ShowFps;

    public void ToggleFullscreen() => settings.Fullscreen = !settings.Fullscreen;

    public void Dispose() => settings.Changed -= Apply;

    private void Apply()
    {
        if (audio is not null)
        {
            audio.MusicVolume = settings.MusicVolume;
            audio.EffectsVolume = settings.EffectsVolume;
        }

        // Borderless fullscreen keeps the desktop's resolution, so the switch is instant.
        if (settings.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();

            // Leaving fullscreen, Raylib brings back the size from before it; a size chosen while
            // fullscreen is the one the player asked for.
            if (!settings.Fullscreen && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != settings.WindowSize)
            {
                appliedSize = settings.WindowSize;
                Raylib.SetWindowSize(appliedSize.Width, appliedSize.Height);
            }
        }

        if (settings.WindowSize != appliedSize)
        {
            appliedSize = settings.WindowSize;
            if (!settings.Fullscreen)
            {
                Raylib.SetWindowSize(appliedSize.Width, appliedSize.Height);
            }
        }
    }
}
