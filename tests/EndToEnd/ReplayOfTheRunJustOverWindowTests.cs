using System.Diagnostics;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>A run played with real key taps, watched again from its game-over panel.</summary>
[Collection(nameof(ReplayOfTheRunJustOverWindowTests))]
[LongRunning]
public sealed class ReplayOfTheRunJustOverWindowTests : IDisposable
{
    private static readonly TimeSpan ScreenWait = TimeSpan.FromMinutes(3);

    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("orbit-run-just-over-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void The_run_just_over_steered_by_key_taps_replays_from_its_game_over_and_from_r_to_its_distance_to_the_bit()
    {
        using var display = DisplayServer.Open();

        // On this seed the meteors find the car within a minute or so. (A crowd laid by the
        // command line would not be in the record, so the run must be a plain one.)
        var (game, output) = GameProcess.StartWindow(display.Display, "--scene", "EarthPlanet", "--seed", "35", "--data-dir", data.FullName);
        try
        {
            var screen = new ScreenReader(display.Display, data.FullName, () => $"{output}");
            screen.WaitFor("LIVES", ScreenWait);

            // Taps of uneven length on both steering keys, as a hand gives them, until the crash.
            var taps = new Random(3);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < ScreenWait && !$"{output}".Contains("the car is a burning wreck", StringComparison.Ordinal))
            {
                screen.Tap(taps.Next(2) == 0 ? "Left" : "Right", holdSeconds: 0.05 + taps.NextDouble() * 0.4);
            }

            screen.WaitFor("GAME OVER", ScreenWait);

            // The panel opens on PLAY AGAIN and takes keys once it has settled; WATCH REPLAY is the button right under it.
            screen.Tap("Shift_L", holdSeconds: 1);
            screen.Tap("Down");
            screen.Tap("Return");
            screen.WaitFor("speed", ScreenWait);
            screen.Tap("r");
            screen.Tap("4");
            screen.WaitFor("REPLAY OVER", ScreenWait);
            var run = WatchBestTests.Logged($"{output}", "Watching the run just over, of ");
            var replay = WatchBestTests.Logged($"{output}", "Replay over at ");
            Assert.True(run == replay, $"The replay ended at {replay} m, its run at {run} m.");
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }
}
