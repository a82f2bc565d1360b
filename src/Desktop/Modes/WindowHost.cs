/*
 * Runs the game in a Raylib window, either as a full session or as a single screen saying why this
 * copy does not start. Play loads the settings, opens the window, starts audio and session, and
 * hands over to Run, which builds the drawing, clock and plugins and blocks in the GameHost loop.
 * The exit code travels back the same way. Lifetimes are nested: the drawing goes first, then the
 * chrome, the audio and last the window, because the inner ones make Raylib calls that need the
 * window open.
 */
using System.Diagnostics;
using OrbitRally.Desktop.Audio;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Desktop.Input;
using OrbitRally.Desktop.Platform;
using OrbitRally.Desktop.Replays;
using OrbitRally.Desktop.Rigs;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Settings;
using Raylib_cs;

namespace OrbitRally.Desktop.Modes;

/// <summary>
/// The game in a window: opens it, starts the session, and has the <see cref="GameHost"/> run it
/// on the wall clock with the keyboard, pointer and pad, the sound device, the window's drawing
/// and its report, until the window closes, the frame limit is reached or the game asks to quit.
/// </summary>
public sealed class WindowHost(HostOptions options, DebugLog log)
{
    /// <summary>Shows why this copy does not start, in a window of its own, until the player closes it.</summary>
    public void ShowRefusal(string directory)
    {
        // The display is checked first, so with none reachable no window is attempted; either
        // failure returns without showing anything.
        if (X11Display.Unreachable() || GameWindow.OpenPlain(options) is not { } window)
        {
            return;
        }

        using (window)
        {
            var screen = new AlreadyRunningScreen(directory);
            var runtime = new GameRuntime(options.ForRuntime(log, new SceneRegistry().Add(screen), preferences: null));
            runtime.Scenes.Start(screen.Name);
            using var drawing = new WindowDrawing(window, renderScale: 100, options.ScreenshotPath, log);
            new GameHost(runtime, new RealTimeClock(drawing.Times))
            {
                Devices = new InputReader(),
                Sink = drawing,
                FrameLimit = options.Frames,
            }.Run();
        }
    }

    /// <param name="replay">Runs to watch instead of playing (<c>--replay</c>): the first one plays, BACK leads to the planet selection.</param>
    public int Play(SceneRegistry scenes, IReadOnlyList<RunReplay>? replay = null)
    {
        RaylibTrace.Apply();
        var warmUp = RunStartWarmUp.Begin();
        var folders = PlayerFolders.Resolve(options.DataDirectory);
        var settings = PlayerSettingsFile.Load(PlayerSettingsFile.PathFor(folders), log);
        // WindowChrome looks up its key bindings through Current on every frame, so this must be
        // set before the loop runs, and to the same object the window is given.
        PlayerSettings.Current = settings;
        if (X11Display.Unreachable())
        {
            log.Warning(X11Display.Refusal);
            return ExitCodes.NoDisplay;
        }

        if (GameWindow.Open(options, settings) is not { } window)
        {
            log.Warning("The window could not be opened (is there a display?).");
            return ExitCodes.NoDisplay;
        }

        using (window)
        {
            log.Log($"Renderer: {window.Renderer}; anti-aliasing {AntiAliasingNames.Name(window.AntiAliasing)}{(window.ByAuto ? " (auto)" : "")}.");
            // Leaves before any audio or session exists; the using block still closes the window.
            if (options.EmptyFrames)
            {
                EmptyFrames.Present(options, window);
                return ExitCodes.Ok;
            }

            window.PrepareForPlay(settings, log);

            // Without --seed every launch meets meteors of its own; the log keeps the seed to meet them again.
            var session = options with { Seed = options.Seed ?? Random.Shared.Next() };
            log.Log($"Seed {session.Seed}: start with --seed {session.Seed} to play against the same sky again.");
            var audio = RaylibAudioBackend.Open(log);
            try
            {
                // With a replay or a race file, a missing scene name becomes the planet selection,
                // while a scene named in the options is kept. With neither, the session goes in
                // unchanged.
                var startsAtSelection = replay is not null || session.RacePath is not null;
                var runtime = GameSession.Start(startsAtSelection ? session with { SceneName = session.SceneName ?? WatchReplay.ReturnScene } : session, scenes, log, audio);
                if (runtime is null)
                {
                    return ExitCodes.NoSuchScene;
                }

                runtime.Clipboard = new RaylibClipboard(log);
                FirstScreensRehearsal.Start(scenes, runtime.Scenes.ActiveScene.Name, log);
                warmUp.BeforeFirstFrame(runtime.Scenes.ActiveScene.Name, log);
                using var chrome = new WindowChrome(settings, audio as RaylibAudioBackend, folders.Pictures, log);
                OpenWhatWasGiven(runtime, session, replay);

                var exit = Run(session, runtime, window, audio as RaylibAudioBackend, chrome);
                // Asks Raylib for the position and size, so it has to come while the window is
                // still open.
                window.RememberPlace(settings);
                // The recording is written even when the run itself failed, but its failure only
                // replaces Ok: after a failed screenshot, ScreenshotFailed is still what the
                // caller gets.
                if (session.RecordPath is { } recordPath && !ReplayHost.SaveRecording(recordPath, runtime, log) && exit == ExitCodes.Ok)
                {
                    exit = ExitCodes.ReplaysNotWritten;
                }

                GameSession.Stop(runtime);
                return exit;
            }
            finally
            {
                (audio as IDisposable)?.Dispose();
            }
        }
    }

    // A replay to watch (--replay) starts at once; a file to race (--race) is offered on the planet selection.
    private void OpenWhatWasGiven(GameRuntime runtime, HostOptions session, IReadOnlyList<RunReplay>? replay)
    {
        // A scene without a ReplayDesk opens neither the replay nor the race file.
        if (runtime.FindFirst<ReplayDesk>() is not { } desk)
        {
            return;
        }

        desk.KeepEveryRun = session.RecordPath is not null;
        // A replay wins over a race file; an empty list does not match and falls through to the
        // race path.
        if (replay is [var first, ..])
        {
            desk.Watch(first, WatchReplay.ReturnScene);
        }
        else if (session.RacePath is { } race)
        {
            // Checked once already: this file reads.
            ReplayHost.OfferToPlayer(runtime, race, log);
        }
    }

    private int Run(HostOptions session, GameRuntime runtime, GameWindow window, RaylibAudioBackend? audio, WindowChrome chrome)
    {
        using var drawing = new WindowDrawing(window, session.RenderScale, session.ScreenshotPath, log);
        log.Log($"Window host: font {drawing.FontName}, vsync {(session.Vsync ? "on" : "off")}.");
        // Must come before the clock below is built: the rehearsal replaces drawing.Times with a
        // new object, and a RealTimeClock made earlier would hold the old one, which Present no
        // longer marks.
        drawing.RehearseFirstPicture(runtime);
        var tour = session.TourDirectory is { } tourDirectory ? new Tour(tourDirectory, log) : null;
        var clock = Stopwatch.StartNew();
        var host = new GameHost(
            runtime,
            session.FixedStep is { } step ? new SteppedClock(step) : new RealTimeClock(drawing.Times),
            SteeringHoldInput.For(session.Hold),
            tour,
            chrome)
        {
            Devices = new InputReader(),
            Audio = audio is null ? null : audio.Update,
            Sink = drawing,
            Report = new WindowFrameReport(log, session.ReportLayout ? new LayoutReport() : null),
            FrameLimit = session.Frames,
            QuitAfterGameSeconds = session.QuitAfterGameSeconds,
        };
        host.Run();

        // Counted from after the rehearsal, so loading does not lower the rate: 600 frames in 10 s
        // log as 60.0. The tiny floor in the division keeps a zero time from giving infinity or
        // NaN.
        var seconds = clock.Elapsed.TotalSeconds;
        var frames = host.Frames;
        log.Log($"Window host ran {frames} frames in {seconds:0.00} s ({frames / Math.Max(seconds, 1e-9):0.0} frames per second; {drawing.Times.Summary()}).");
        if (session.FrameReport)
        {
            // Read here because the caller closes the window only after this method returns.
            var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var scale = drawing.RenderScale.Report;
            Console.WriteLine(drawing.Times.ReportJson(seconds, runtime.Time.Time, size, window.Renderer, AntiAliasingNames.Name(window.AntiAliasing), window.Samples, scale.Percent, scale.Auto));
        }

        return drawing.ScreenshotFailed ? ExitCodes.ScreenshotFailed : ExitCodes.Ok;
    }
}
