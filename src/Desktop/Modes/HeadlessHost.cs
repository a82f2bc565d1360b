/*
 * Starts a session with a null audio backend, lets a GameHost step it with neither devices nor a
 * sink, then logs the totals and stops the session. A scene that cannot be started ends the run
 * early with its own exit code.
 */
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Desktop.Rigs;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Desktop.Modes;

/// <summary>Runs the engine with no window and no device, one fixed 1/60 s frame at a time.</summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options, SceneRegistry scenes, DebugLog log)
    {
        if (options.ScreenshotPath is not null)
        {
            log.Warning("A headless run draws nothing; --screenshot is ignored.");
        }

        var runtime = GameSession.Start(options, scenes, log, new NullAudioBackend { Record = false });
        if (runtime is null)
        {
            return ExitCodes.NoSuchScene;
        }

        // The stepped clock hands out the same frame length whatever the machine's speed, so the
        // two limits below count frames and game time, not wall time.
        var host = new GameHost(runtime, new SteppedClock(SteppedClock.FrameSeconds), SteeringHoldInput.For(options.Hold))
        {
            FrameLimit = options.Frames,
            QuitAfterGameSeconds = options.QuitAfterGameSeconds,
        };
        host.Run();
        log.Log($"Headless run ended after {host.Frames} frames ({runtime.Time.Time:0.00} s of game time).");
        GameSession.Stop(runtime);
        return ExitCodes.Ok;
    }
}
