using System.Diagnostics;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>The end of a run in the real window: the keys of its last moments, and what the panel says the run did.</summary>
[Collection(nameof(GameOverWindowTests))]
[LongRunning]
public sealed class GameOverWindowTests : IDisposable
{
    private static readonly TimeSpan ScreenWait = TimeSpan.FromMinutes(3);

    // Well inside the game's settle after its panel opens, with room for a late look and the frame that reads a tap.
    private static readonly TimeSpan AfterTheCrash = TimeSpan.FromSeconds(PlanetRunScene.GameOverKeysSettle / 3);

    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("orbit-game-over-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void Taps_that_go_on_as_the_run_ends_leave_enter_on_play_again()
    {
        using var display = DisplayServer.Open();

        // Down steers nothing, so the run is the unsteered one of this seed, over in half a minute or so.
        var (game, output) = GameProcess.StartWindow(display.Display, "--scene", "EarthPlanet", "--seed", "35", "--data-dir", data.FullName);
        try
        {
            var screen = new ScreenReader(display.Display, data.FullName, () => $"{output}");
            screen.WaitFor("LIVES", ScreenWait);

            // The player's hand goes on tapping until a moment after the crash, as a hand does:
            // one xdotool taps on its own, and is stopped a moment after the last look that still
            // found the run going. Counted from the look that found it over, the moment would
            // stretch to seconds on a loaded machine, and taps that late are a choice on the panel.
            var clock = Stopwatch.StartNew();
            var going = TimeSpan.Zero;
            var hand = Tapping(display.Display, "Down", ScreenWait);
            try
            {
                while (true)
                {
                    var look = clock.Elapsed;
                    if (!$"{output}".Contains("the car is a burning wreck", StringComparison.Ordinal))
                    {
                        Assert.True(look < ScreenWait, $"The run never ended. The game wrote:\n{output}");
                        going = look;
                        Thread.Sleep(5);
                        continue;
                    }

                    if (going + AfterTheCrash - look is { Ticks: > 0 } left)
                    {
                        Thread.Sleep(left);
                    }

                    break;
                }
            }
            finally
            {
                hand.Kill();
                hand.WaitForExit();
                hand.Dispose();
            }

            Run(display.Display, "keyup", "Down");
            screen.WaitFor("GAME OVER", ScreenWait);

            // The panel's settle runs on the game's clock, which a slow frame holds back: an
            // Enter read inside it is ignored, and the player presses again. The HUD shows under
            // the panel too, so the next run is known by the line it starts with.
            var waited = Stopwatch.StartNew();
            while (!Started($"{output}"))
            {
                if (waited.Elapsed > ScreenWait)
                {
                    Assert.Fail($"Enter started nothing. The screen read:\n{screen.Read()}\nThe game wrote:\n{output}");
                }

                screen.Tap("Return");
                var pressed = Stopwatch.StartNew();
                while (!Started($"{output}") && pressed.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Sleep(50);
                }
            }

            Assert.DoesNotContain("Watching the run just over", $"{output}");
            var text = screen.WaitFor("LIVES", ScreenWait);
            Assert.True(!text.Contains("REPLAY", StringComparison.Ordinal) && !text.Contains("GAME OVER", StringComparison.Ordinal),
                $"Enter did not start a new run. The screen read:\n{text}");
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    [WindowFact]
    public void Escape_or_back_from_its_replay_shows_the_runs_game_over_panel_again_as_it_was()
    {
        using (var store = GameStore.Open(data.FullName, new DebugLog()))
        {
            store.Preferences.SetFloat(Planets.Earth.BestKey, 5f);
        }

        using var display = DisplayServer.Open();

        // The unsteered run of this seed is over in half a minute or so, well past the 5 m best.
        var (game, output) = GameProcess.StartWindow(display.Display, "--scene", "EarthPlanet", "--seed", "35", "--data-dir", data.FullName, "--report-layout");
        try
        {
            var screen = new ScreenReader(display.Display, data.FullName, () => $"{output}");
            var panel = Settled(screen, screen.WaitFor("GAME OVER", ScreenWait));
            Assert.Equal("NEW BEST", ReadLineUntil(screen, NewBestLine, "NEW BEST"));
            screen.Press("OPEN THE CHEST");
            panel = Settled(screen, screen.WaitFor("diamonds", ScreenWait));
            var shown = (Distance: ScreenReader.Metres(screen.Read(390, 270, 240, 50)), Best: ScreenReader.Metres(screen.Read(650, 270, 240, 50)));
            Assert.True(shown.Distance > 5 && shown.Distance == shown.Best, $"The panel read {shown}:\n{panel}");
            var hud = Hud(screen, (shown.Distance, shown.Best));
            Assert.True(hud == (shown.Distance, shown.Best), $"Behind the panel the HUD read {hud}");

            // Escape from the replay, then its BACK button, each lead back to this panel.
            foreach (var leave in new Action[] { () => screen.Tap("Escape"), () => screen.Press("BACK", under: "Controls") })
            {
                screen.Press("WATCH REPLAY");
                screen.WaitFor("speed", ScreenWait);
                leave();

                // The panel is back once the game reports its buttons; its title is then read on its
                // own line: across the whole screen, over the still HUD, it once came out "G / AME OVER".
                screen.WaitForButton(b => b.Label == "PLAY AGAIN");
                Assert.Contains("GAME OVER", ReadLineUntil(screen, TitleLine, "GAME OVER"));
                Settled(screen, screen.Read());
                Assert.Equal("NEW BEST", ReadLineUntil(screen, NewBestLine, "NEW BEST"));
                Assert.Contains("diamonds", ReadLineUntil(screen, ChestLine, "diamonds"));
                Assert.Equal(shown, (ScreenReader.Metres(screen.Read(390, 270, 240, 50)), ScreenReader.Metres(screen.Read(650, 270, 240, 50))));
                Assert.Equal(hud, Hud(screen, hud));
                Assert.DoesNotContain(ShownButton.Latest($"{output}".Split('\n')), b => b.Label == "OPEN THE CHEST");
            }

            Assert.DoesNotContain("Showing PlanetSelect.", $"{output}");
            Assert.Single($"{output}".Split('\n'), l => l.Contains("A run of EarthPlanet", StringComparison.Ordinal));

            // Enter, on PLAY AGAIN as the panel opens, starts a new run on a sky of its own.
            var waited = Stopwatch.StartNew();
            while (RunsStarted($"{output}").Count < 2)
            {
                Assert.True(waited.Elapsed < ScreenWait, $"Enter started nothing. The game wrote:\n{output}");
                screen.Tap("Return");
                var pressed = Stopwatch.StartNew();
                while (RunsStarted($"{output}").Count < 2 && pressed.Elapsed < TimeSpan.FromSeconds(10))
                {
                    Thread.Sleep(50);
                }
            }

            var seeds = RunsStarted($"{output}");
            Assert.NotEqual(seeds[0], seeds[1]);
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    // The run's HUD above the panel, its distance and the best line under it, read until it
    // reads as expected or 20 s have passed: dimmed under the panel, a single read can miss.
    private static (double Distance, double Best) Hud(ScreenReader screen, (double, double) expected)
    {
        var clock = Stopwatch.StartNew();
        var seen = Read();
        while (seen != expected && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            seen = Read();
        }

        return seen;

        (double, double) Read() => (ScreenReader.Metres(screen.ReadLine(500, 10, 280, 75)), ScreenReader.Metres(screen.ReadLine(606, 76, 300, 36)));
    }

    // Where the panel shows NEW BEST, under its BEST, and what the opened chest granted.
    private static readonly (int X, int Y, int Width, int Height) TitleLine = (455, 178, 345, 64);
    private static readonly (int X, int Y, int Width, int Height) NewBestLine = (660, 318, 220, 40);
    private static readonly (int X, int Y, int Width, int Height) ChestLine = (460, 390, 360, 60);

    // A line of the panel read on its own until it shows the words, for up to 20 s: across the
    // whole screen, over the HUD and the planet, its small words were missed under load.
    private static string ReadLineUntil(ScreenReader screen, (int X, int Y, int Width, int Height) line, string words)
    {
        var clock = Stopwatch.StartNew();
        var seen = screen.ReadLine(line.X, line.Y, line.Width, line.Height);
        while (!seen.Contains(words, StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            seen = screen.ReadLine(line.X, line.Y, line.Width, line.Height);
        }

        return seen;
    }

    // The panel fades in line by line: read until its lowest line is there too.
    private static string Settled(ScreenReader screen, string panel)
    {
        var clock = Stopwatch.StartNew();
        while (!panel.Contains("WATCH REPLAY", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            panel = screen.Read();
        }

        return panel;
    }

    // The seed of each run begun, in order.
    private static List<string> RunsStarted(string output) =>
        output.Split('\n').Where(l => l.Contains("A run of EarthPlanet on seed ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(" on seed ", StringComparison.Ordinal) + 9)..].TrimEnd('.', '\r')).ToList();

    // A second run of the planet began, or a replay of the first.
    private static bool Started(string output) =>
        output.Split('\n').Count(l => l.Contains("A run of EarthPlanet", StringComparison.Ordinal)) > 1 || output.Contains("Watching the run just over", StringComparison.Ordinal);

    // A key tapped every 50 ms, pressed and let go, for as long as given or until the process is killed.
    private static Process Tapping(string display, string key, TimeSpan howLong) =>
        Process.Start(Xdotool(display, ["key", "--delay", "50", .. Enumerable.Repeat(key, (int)(howLong.TotalMilliseconds / 50))]))!;

    private static void Run(string display, params string[] args)
    {
        using var xdotool = Process.Start(Xdotool(display, args))!;
        xdotool.WaitForExit();
    }

    private static ProcessStartInfo Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        DisplayServer.Apply(start, display);
        return start;
    }
}
