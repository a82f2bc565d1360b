using OrbitRally.Desktop.Audio;
using OrbitRally.Desktop.Host;
using OrbitRally.Desktop.Input;
using OrbitRally.Desktop.Platform;
using OrbitRally.Desktop.Replays;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Settings;
using Raylib_cs;

namespace OrbitRally.Desktop.Modes;

/// <summary>
/// What the window itself does for the player each frame, beside the game: follows its size and
/// the settings, toggles fullscreen, offers a replay file dropped on it, pauses while it is out
/// of sight, and saves the picture the screenshot key asked for into the pictures folder.
/// </summary>
internal sealed class WindowChrome : IFramePlugin, IDisposable
{
    private readonly WindowSettings windowSettings;
    private readonly FocusWatcher focus = new();
    private readonly string? picturesFolder;
    private readonly DebugLog log;
    private bool screenshotWanted;

    public WindowChrome(PlayerSettings settings, RaylibAudioBackend? audio, string? picturesFolder, DebugLog log)
    {
        windowSettings = new WindowSettings(settings, audio);
        this.picturesFolder = picturesFolder;
        this.log = log;
    }

    public void BeforeFrame(GameRuntime runtime)
    {
        windowSettings.Track();
        if (FullscreenRequested(runtime.Input))
        {
            windowSettings.ToggleFullscreen();
        }

        // A replay file dropped on the window is offered as --race offers it; only the first of several.
        if (Raylib.IsFileDropped() && Raylib.GetDroppedFiles() is [var dropped, ..])
        {
            ReplayHost.OfferToPlayer(runtime, dropped, log);
        }

        // Read before the frame: the frame ends by clearing its presses, and the picture is taken after drawing.
        screenshotWanted = PlayerSettings.Current.Keys.WasPressed(runtime.Input, GameAction.Screenshot);

        if (focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is { } paused)
        {
            runtime.SetApplicationPaused(paused);
        }
    }

    public void Drawn(GameRuntime runtime, IFramePicture picture)
    {
        if (!screenshotWanted)
        {
            return;
        }

        string note;
        if (ScreenshotFolder.NewFilePath(picturesFolder, DateTime.Now) is { } shot)
        {
            note = picture.Save(shot) ? $"Screenshot saved: {Path.GetFileName(shot)}" : "The screenshot could not be saved (the log says why).";
        }
        else
        {
            log.Warning("The screenshot could not be saved: no pictures folder is known (no home directory).");
            note = "The screenshot could not be saved: no pictures folder is known.";
        }

        // Shown from the next frame on, so the picture itself stays clean.
        runtime.FindFirst<ScreenNote>()?.Show(note, 3f);
    }

    public void Dispose() => windowSettings.Dispose();

    // Alt+Enter is the desktop's own habit and stays, whatever key the player gave fullscreen.
    private static bool FullscreenRequested(InputState input) =>
        PlayerSettings.Current.Keys.WasPressed(input, GameAction.Fullscreen) || (input.IsDown(Key.LeftAlt) && input.WasPressed(Key.Enter));
}
