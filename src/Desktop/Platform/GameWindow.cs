using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Rendering;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Settings;
using Raylib_cs;

namespace OrbitRally.Desktop.Platform;

/// <summary>
/// The game's one window: opened with the anti-aliasing the setting and the renderer call for,
/// placed where it last closed, and closed when disposed.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private GameWindow(string renderer, AntiAliasing antiAliasing, int samples, bool byAuto)
    {
        Renderer = renderer;
        AntiAliasing = antiAliasing;
        Samples = samples;
        ByAuto = byAuto;
    }

    /// <summary>The window's title: the game's name and the release, so a bug report can say which one it was.</summary>
    public static string Title => $"Orbit Rally {GameVersion.Current}";

    /// <summary>The renderer the window got.</summary>
    public string Renderer { get; }

    /// <summary>The anti-aliasing it draws with.</summary>
    public AntiAliasing AntiAliasing { get; }

    /// <summary>Its framebuffer's samples per pixel.</summary>
    public int Samples { get; }

    /// <summary>True when the anti-aliasing was chosen by the Auto setting.</summary>
    public bool ByAuto { get; }

    public bool IsSoftware => GraphicsRenderer.IsSoftware(Renderer);

    /// <summary>A window of the default size for a screen of the game's own, not the player's session (the refusal of a second copy); null when none opens.</summary>
    public static GameWindow? OpenPlain(HostOptions options)
    {
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow | (options.Vsync ? ConfigFlags.VSyncHint : 0));
        RaylibTrace.Apply();
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            return null;
        }

        var renderer = GraphicsRenderer.CurrentName();
        return new GameWindow(renderer, AntiAliasing.Off, GraphicsRenderer.FramebufferSamples(), byAuto: false);
    }

    /// <summary>
    /// Opens the window with the anti-aliasing the setting and the renderer call for. Whether the
    /// renderer is a software one is known only once a window is open, and multisampling is fixed
    /// when it opens; so Auto opens without it and, on a graphics card, opens once more with it.
    /// It never goes the other way: Raylib keeps every window hint it was ever given, so a window
    /// reopened "without" multisampling would still get it. Null when no window opens.
    /// </summary>
    public static GameWindow? Open(HostOptions options, PlayerSettings settings)
    {
        var wanted = options.AntiAliasing ?? settings.AntiAliasing;
        if (!Open(multisampled: wanted == AntiAliasing.Msaa4x))
        {
            return null;
        }

        var renderer = GraphicsRenderer.CurrentName();
        var mode = AntiAliasingChoice.Resolve(wanted, GraphicsRenderer.IsSoftware(renderer));
        if (wanted == AntiAliasing.Auto && mode == AntiAliasing.Msaa4x)
        {
            Raylib.CloseWindow();
            if (!Reopen())
            {
                return null;
            }
        }

        // What the context draws with, not what was asked: a driver may refuse the samples.
        var samples = GraphicsRenderer.FramebufferSamples();
        return new GameWindow(renderer, AntiAliasingChoice.Drawn(mode, samples), samples, wanted == AntiAliasing.Auto);

        bool Open(bool multisampled)
        {
            Raylib.SetConfigFlags((multisampled ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow | (options.Vsync ? ConfigFlags.VSyncHint : 0));
            Raylib.InitWindow(settings.WindowSize.Width, settings.WindowSize.Height, Title);
            return Raylib.IsWindowReady();
        }

        // An X server busy with the window just closed can refuse the next connection for a moment.
        bool Reopen()
        {
            for (var attempt = 0; attempt < 5; attempt++)
            {
                if (attempt > 0)
                {
                    Thread.Sleep(100 * attempt);
                }

                if (Open(multisampled: true))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Readies the open window for play: its keys, its least size, its size and place, its icon.</summary>
    public void PrepareForPlay(PlayerSettings settings, DebugLog log)
    {
        // Escape is the game's back key, never a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        RaylibScreenCapture.SendNowhere();
        Raylib.SetWindowMinSize(WindowSizing.MinWidth, WindowSizing.MinHeight);
        FitToScreen(settings, log);

        // The place the window last closed at, fitted to its monitor, wins over the chosen size.
        RestorePlace(settings);
        WindowIcon.Apply();
    }

    /// <summary>Notes where the window is as the game closes; a fullscreen window keeps the windowed place it had.</summary>
    public void RememberPlace(PlayerSettings settings)
    {
        if (settings.Fullscreen || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized())
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        settings.LastWindow = new WindowPlace(Raylib.GetCurrentMonitor(), (int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void Dispose() => Raylib.CloseWindow();

    /// <summary>The sizes offered are those the screen holds; a stored size it cannot hold is brought down to one it can.</summary>
    private static void FitToScreen(PlayerSettings settings, DebugLog log)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var screen = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screen.Item1 <= 0 || screen.Item2 <= 0)
        {
            return;
        }

        settings.ScreenLimit = screen;
        var stored = settings.FitToScreen() ?? settings.WindowSize;

        // A screen smaller than every size offered gets a window as large as it is.
        var size = WindowSizing.Fit(settings.WindowSize, screen);
        if (size != stored)
        {
            log.Log($"The stored window size {stored.Width}×{stored.Height} is larger than the {screen.Item1}×{screen.Item2} screen; the window opens at {size.Width}×{size.Height}.");
            if (!settings.Fullscreen)
            {
                Raylib.SetWindowSize(size.Width, size.Height);
            }
        }
    }

    /// <summary>Opens the window on the monitor, at the place and size, it last closed on, fitted to that monitor as it is now.</summary>
    private static void RestorePlace(PlayerSettings settings)
    {
        if (settings.LastWindow is not { } last)
        {
            return;
        }

        var monitors = new MonitorArea[Raylib.GetMonitorCount()];
        for (var i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }

        var place = WindowPlacement.Fit(last, monitors, WindowSizing.MinWidth, WindowSizing.MinHeight);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
    }
}
