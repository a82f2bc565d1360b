using System.Diagnostics;
using System.Numerics;
using OrbitRally.Desktop.Audio;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Input;
using OrbitRally.Desktop.Platform;
using OrbitRally.Desktop.Rendering;
using OrbitRally.Desktop.Replays;
using OrbitRally.Desktop.Rigs;
using OrbitRally.Desktop.Ui;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Settings;
using Raylib_cs;

namespace OrbitRally.Desktop.Host;

/// <summary>
/// The game in a window: each frame reads the input, runs the engine for the time that passed,
/// and draws the 3D view with the UI over it, until the window closes, the frame limit is
/// reached or the game asks to quit.
/// </summary>
public static class WindowHost
{
    /// <summary>The window's title: the game's name and the release, so a bug report can say which one it was.</summary>
    public static string Title => $"Orbit Rally {GameVersion.Current}";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Shows why this copy does not start, in a window of its own, until the player closes it.</summary>
    public static void ShowRefusal(string directory, HostOptions options, DebugLog log)
    {
        if (X11Display.Unreachable())
        {
            return;
        }

        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow | (options.Vsync ? ConfigFlags.VSyncHint : 0));
        RaylibTrace.Apply();
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        try
        {
            var screen = new AlreadyRunningScreen(directory);
            var runtime = new GameRuntime(new RuntimeOptions { Log = log, Scenes = new SceneRegistry().Add(screen) });
            runtime.Scenes.Start(screen.Name);
            using var sceneRenderer = new SceneRenderer();
            using var uiRenderer = new UiRenderer(log);
            var frames = 0;
            while (!Raylib.WindowShouldClose() && !ExitSignals.Requested && !(frames >= options.Frames))
            {
                InputReader.Read(runtime.Input);
                runtime.Frame(Raylib.GetFrameTime());
                frames++;
                Raylib.BeginDrawing();
                sceneRenderer.Draw(runtime);
                uiRenderer.Draw(runtime, runtime.Input.ScreenSize);
                if (frames >= options.Frames && options.ScreenshotPath is { } path)
                {
                    SaveScreenshot(path, log);
                }

                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <param name="replay">Runs to watch instead of playing (<c>--replay</c>): the first one plays, BACK leads to the planet selection.</param>
    public static int Run(HostOptions options, SceneRegistry scenes, DebugLog log, IReadOnlyList<RunReplay>? replay = null)
    {
        RaylibTrace.Apply();
        var warmUp = RunStartWarmUp.Begin();
        var settings = PlayerSettingsFile.Load(PlayerSettingsFile.PathFor(PlayerFolders.Resolve(options.DataDirectory)), log);
        PlayerSettings.Current = settings;
        if (X11Display.Unreachable())
        {
            log.Warning(X11Display.Refusal);
            return ExitCodes.NoDisplay;
        }

        if (OpenWindow(options, settings) is not { } display)
        {
            log.Warning("The window could not be opened (is there a display?).");
            return ExitCodes.NoDisplay;
        }

        log.Log($"Renderer: {display.Renderer}; anti-aliasing {AntiAliasingNames.Name(display.AntiAliasing)}{(display.ByAuto ? " (auto)" : "")}.");
        if (options.EmptyFrames)
        {
            try
            {
                PresentEmptyFrames(options, display);
                return ExitCodes.Ok;
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }

        // Escape is the game's back key, never a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        RaylibScreenCapture.SendNowhere();
        Raylib.SetWindowMinSize(WindowSizing.MinWidth, WindowSizing.MinHeight);
        FitToScreen(settings, log);

        // The place the window last closed at, fitted to its monitor, wins over the chosen size.
        RestorePlace(settings);
        WindowIcon.Apply();
        // Without --seed every launch meets meteors of its own; the log keeps the seed to meet them again.
        options = options with { Seed = options.Seed ?? Random.Shared.Next() };
        log.Log($"Seed {options.Seed}: start with --seed {options.Seed} to play against the same sky again.");
        var audio = RaylibAudioBackend.Open(log);
        try
        {
            var startsAtSelection = replay is not null || options.RacePath is not null;
            var runtime = GameSession.Start(startsAtSelection ? options with { SceneName = options.SceneName ?? WatchReplay.ReturnScene } : options, scenes, log, audio);
            if (runtime is null)
            {
                return ExitCodes.NoSuchScene;
            }

            runtime.Clipboard = new RaylibClipboard(log);
            FirstScreensRehearsal.Start(scenes, runtime.Scenes.ActiveScene.Name, log);
            warmUp.BeforeFirstFrame(runtime.Scenes.ActiveScene.Name, log);

            using var windowSettings = new WindowSettings(settings, audio as RaylibAudioBackend);
            if (runtime.FindFirst<ReplayDesk>() is { } desk)
            {
                desk.KeepEveryRun = options.RecordPath is not null;
                if (replay is [var first, ..])
                {
                    desk.Watch(first, WatchReplay.ReturnScene);
                }
                else if (options.RacePath is { } race)
                {
                    // Checked once already: this file reads.
                    ReplayHost.OfferToPlayer(runtime, race, log);
                }
            }

            var exit = Loop(options, runtime, audio as RaylibAudioBackend, windowSettings, display, log);
            RememberPlace(settings);
            if (options.RecordPath is { } recordPath && !ReplayHost.SaveRecording(recordPath, runtime, log) && exit == ExitCodes.Ok)
            {
                exit = ExitCodes.ReplaysNotWritten;
            }

            GameSession.Stop(runtime);
            return exit;
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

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

    /// <summary>
    /// Opens the window with the anti-aliasing the setting and the renderer call for. Whether the
    /// renderer is a software one is known only once a window is open, and multisampling is fixed
    /// when it opens; so Auto opens without it and, on a graphics card, opens once more with it.
    /// It never goes the other way: Raylib keeps every window hint it was ever given, so a window
    /// reopened "without" multisampling would still get it.
    /// </summary>
    private static Display? OpenWindow(HostOptions options, PlayerSettings settings)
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
        return new Display(renderer, AntiAliasingChoice.Drawn(mode, samples), samples, wanted == AntiAliasing.Auto);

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

    private static int Loop(HostOptions options, GameRuntime runtime, RaylibAudioBackend? audio, WindowSettings windowSettings, Display display, DebugLog log)
    {
        using var sceneRenderer = new SceneRenderer();
        using var uiRenderer = new UiRenderer(log);
        using var edgeFilter = display.AntiAliasing == AntiAliasing.EdgeFilter ? new EdgeFilter() : null;
        using var scaledScene = new ScaledScene();
        var renderScale = new RenderScaleChoice(options.RenderScale, GraphicsRenderer.IsSoftware(display.Renderer));
        if (!sceneRenderer.ShaderValid)
        {
            log.Warning("The surface shader did not compile; meshes will not be lit.");
        }

        if (edgeFilter is { IsValid: false })
        {
            log.Warning("The edge filter's shader did not compile; edges stay as they are drawn.");
        }

        log.Log($"Window host: font {uiRenderer.FontName}, vsync {(options.Vsync ? "on" : "off")}.");
        RehearseFirstPicture(runtime, sceneRenderer, uiRenderer);
        var focus = new FocusWatcher();
        var tour = options.TourDirectory is { } tourDirectory ? new Tour(tourDirectory, log) : null;
        var layout = options.ReportLayout ? new LayoutReport() : null;
        var clock = Stopwatch.StartNew();
        var frameTimes = new FrameTimes();
        var steps = new FrameStepRounding();
        var frames = 0;
        var shownSwitches = -1;
        var latency = new SwitchLatency();
        var exit = ExitCodes.Ok;
        while (!Raylib.WindowShouldClose() && !ExitSignals.Requested)
        {
            InputReader.Read(runtime.Input);
            latency.AfterInput(runtime.Input);
            PlayerSettings.Current.Keys.ApplyBackKeys(runtime.Input);
            SteeringHoldInput.Apply(options.Hold, runtime.Input);
            tour?.BeforeFrame(runtime);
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
            var screenshotWanted = PlayerSettings.Current.Keys.WasPressed(runtime.Input, GameAction.Screenshot);

            if (focus.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is { } paused)
            {
                runtime.SetApplicationPaused(paused);
            }

            // Raylib times the first frame from the window's opening, the whole load included:
            // the run's second frame then played up to a quarter of a second nobody had seen.
            runtime.Advance(options.FixedStep ?? steps.Next(frames == 1 ? (float)frameTimes.LastSeconds : Raylib.GetFrameTime()));
            audio?.Update();
            sceneRenderer.Step(runtime);
            frames++;
            var last = runtime.QuitRequested || frames >= options.Frames || runtime.Time.Time >= options.QuitAfterGameSeconds || tour is { Finished: true };

            Raylib.BeginDrawing();
            if (edgeFilter is { IsValid: true })
            {
                edgeFilter.Begin();
                sceneRenderer.Draw(runtime);
                edgeFilter.End();
            }
            else
            {
                scaledScene.Begin(renderScale.Scale);
                sceneRenderer.Draw(runtime);
                scaledScene.End();
            }

            uiRenderer.Draw(runtime, runtime.Input.ScreenSize);

            tour?.AfterDraw(path => SaveScreenshot(path, log));
            if (screenshotWanted)
            {
                string note;
                if (ScreenshotFolder.NewFilePath(PlayerFolders.Resolve(options.DataDirectory).Pictures, DateTime.Now) is { } shot)
                {
                    note = SaveScreenshot(shot, log) ? $"Screenshot saved: {Path.GetFileName(shot)}" : "The screenshot could not be saved (the log says why).";
                }
                else
                {
                    log.Warning("The screenshot could not be saved: no pictures folder is known (no home directory).");
                    note = "The screenshot could not be saved: no pictures folder is known.";
                }

                // Shown from the next frame on, so the picture itself stays clean.
                runtime.FindFirst<ScreenNote>()?.Show(note, 3f);
            }

            if (last && options.ScreenshotPath is { } path && !SaveScreenshot(path, log))
            {
                exit = ExitCodes.ScreenshotFailed;
            }

            RaylibScreenCapture.EndDrawing();
            frameTimes.Mark();
            renderScale.FrameShown(frameTimes.LastSeconds * 1000);
            if (runtime.Scenes.SwitchCount != shownSwitches)
            {
                // Says when a screen is really up, for whoever reads the log (and the window tests).
                shownSwitches = runtime.Scenes.SwitchCount;
                log.Log($"Showing {runtime.Scenes.ActiveScene.Name}.");
                if (latency.ShownAfterPress() is { } milliseconds)
                {
                    log.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{runtime.Scenes.ActiveScene.Name} came up {milliseconds:0} ms after the press that asked for it."));
                }
            }

            layout?.AfterFrame(runtime);

            if (last)
            {
                break;
            }
        }

        var seconds = clock.Elapsed.TotalSeconds;
        log.Log($"Window host ran {frames} frames in {seconds:0.00} s ({frames / Math.Max(seconds, 1e-9):0.0} frames per second; {frameTimes.Summary()}).");
        if (options.FrameReport)
        {
            var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Console.WriteLine(frameTimes.ReportJson(seconds, runtime.Time.Time, size, display.Renderer, AntiAliasingNames.Name(display.AntiAliasing), display.Samples, renderScale.Report.Percent, renderScale.Report.Auto));
        }

        return exit;
    }

    /// <summary>What presenting a frame costs with nothing in it: the floor under every figure of a window this size.</summary>
    private static void PresentEmptyFrames(HostOptions options, Display display)
    {
        // The player's fullscreen, as the game's own frames would be presented.
        if (PlayerSettings.Current.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        var frameTimes = new FrameTimes();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < (options.Frames ?? 600) && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            frameTimes.Mark();
        }

        var seconds = clock.Elapsed.TotalSeconds;
        if (options.FrameReport)
        {
            Console.WriteLine(frameTimes.ReportJson(seconds, 0, (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), display.Renderer, AntiAliasingNames.Name(display.AntiAliasing), display.Samples, 100, false));
        }
    }

    /// <summary>
    /// Draws the first scene's picture once into the back buffer and waits for it, without
    /// showing it: its meshes and textures go to the graphics driver and a software renderer
    /// compiles the shader variants they need now, while the scene loads, instead of inside the
    /// first frame (40–60 ms of it on llvmpipe). The first frame clears the buffer and draws
    /// the picture again, so nothing of this one is ever seen.
    /// </summary>
    private static unsafe void RehearseFirstPicture(GameRuntime runtime, SceneRenderer sceneRenderer, UiRenderer uiRenderer)
    {
        Raylib.BeginDrawing();
        sceneRenderer.Draw(runtime);
        uiRenderer.Draw(runtime, runtime.Input.ScreenSize);
        Rlgl.DrawRenderBatchActive();

        // Reading a pixel back waits until the driver has drawn everything handed to it.
        Raylib.MemFree(Rlgl.ReadScreenPixels(1, 1));
    }

    /// <summary>The renderer the window got, the anti-aliasing it draws with and its framebuffer's samples per pixel.</summary>
    private sealed record Display(string Renderer, AntiAliasing AntiAliasing, int Samples, bool ByAuto);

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

    /// <summary>Notes where the window is as the game closes; a fullscreen window keeps the windowed place it had.</summary>
    private static void RememberPlace(PlayerSettings settings)
    {
        if (settings.Fullscreen || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized())
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        settings.LastWindow = new WindowPlace(Raylib.GetCurrentMonitor(), (int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // Alt+Enter is the desktop's own habit and stays, whatever key the player gave fullscreen.
    private static bool FullscreenRequested(InputState input) =>
        PlayerSettings.Current.Keys.WasPressed(input, GameAction.Fullscreen) || (input.IsDown(Key.LeftAlt) && input.WasPressed(Key.Enter));

    /// <summary>Saves what has been drawn so far this frame (before the buffers swap) as a PNG.</summary>
    private static bool SaveScreenshot(string path, DebugLog log)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        try
        {
            if (directory is not null)
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A pictures folder that cannot be made costs the picture, never the game.
            log.Warning($"The screenshot could not be saved: the folder {directory} cannot be made ({ex.Message}).");
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved)
        {
            log.Log($"Screenshot saved to {full}.");
        }
        else
        {
            log.Warning($"The screenshot could not be saved to {full}.");
        }

        return saved;
    }
}
