using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>A player watches a planet's best run from the planet selection, with real clicks and keys, and reads its distance off the screen.</summary>
[Collection(nameof(WatchBestTests))]
[LongRunning]
public sealed class WatchBestTests : IDisposable
{
    private static readonly TimeSpan BotTimeout = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan ScreenWait = TimeSpan.FromMinutes(3);

    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("orbit-watch-best-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void Watching_the_best_run_at_4x_ends_at_its_distance_and_keeps_the_progress_as_it_was()
    {
        // A bot session on this data directory keeps its best run; it is the one to watch.
        var bot = GameProcess.RunHeadless(BotTimeout, "--headless", "--bot", "--game-seconds", "200", "--seed", "7", "--data-dir", data.FullName);
        Assert.True(bot.Exit == 0, bot.Errors);
        var summary = JsonNode.Parse(bot.Output.Trim())!;
        var best = summary["bestDistances"]!["Earth"]!.GetValue<double>();
        var balance = 99 + summary["diamondsPicked"]!.GetValue<int>();

        using (var display = DisplayServer.Open())
        {
            var (game, output) = GameProcess.StartWindow(display.Display, "--scene", "PlanetSelect", "--data-dir", data.FullName, "--report-layout");
            try
            {
                var screen = new ScreenReader(display.Display, data.FullName, () => $"{output}");
                screen.WaitFor("EARTH", ScreenWait);
                Assert.Contains("WATCH BEST", screen.Read(270, 136, 144, 40));

                screen.Press("WATCH BEST", under: "EarthCard");
                screen.WaitFor("speed", ScreenWait);
                screen.Tap("4");
                var over = screen.WaitFor("REPLAY OVER", ScreenWait);
                var shown = ScreenReader.Metres(screen.Read(490, 280, 300, 60));
                Assert.True(shown == Math.Round(best, 1), $"The replay ended at {shown} m, its run at {best} m. The screen read:\n{over}");

                // Escape leads back where the replay was started, and no further.
                screen.Tap("Escape");
                screen.WaitFor("CHOOSE A PLANET", ScreenWait);
                screen.Tap("Shift_L", holdSeconds: 2);
                screen.WaitFor("CHOOSE A PLANET", ScreenWait);
                Assert.DoesNotContain("Showing Menu.", $"{output}");
            }
            finally
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }

        using var store = GameStore.Open(data.FullName, new DebugLog());
        Assert.Equal((float)best, store.Preferences.GetFloat(Planets.Earth.BestKey), 2);
        Assert.Equal(balance, Helper.Deserialize<SaveState>(store.Preferences.GetString(PreferenceKeys.Save)).Diamonds);
    }

    [WindowFact]
    public void The_replay_controls_and_its_end_panel_are_walked_with_tab_and_pressed_with_enter()
    {
        var bot = GameProcess.RunHeadless(BotTimeout, "--headless", "--bot", "--game-seconds", "120", "--seed", "7", "--data-dir", data.FullName);
        Assert.True(bot.Exit == 0, bot.Errors);

        using var display = DisplayServer.Open();
        var (game, output) = GameProcess.StartWindow(display.Display, "--scene", "PlanetSelect", "--data-dir", data.FullName, "--report-layout");
        try
        {
            var screen = new ScreenReader(display.Display, data.FullName, () => $"{output}");
            screen.WaitFor("EARTH", ScreenWait);
            screen.Press("WATCH BEST", under: "EarthCard");
            screen.WaitFor("speed", ScreenWait);

            // The focus starts on PAUSE: Enter pauses. Three Tabs on, 4x.
            screen.Tap("Return");
            screen.WaitFor("PAUSED", ScreenWait);
            screen.Tap("Return");
            foreach (var _ in Enumerable.Range(0, 3))
            {
                screen.Tap("Tab");
            }

            screen.Tap("Return");
            screen.WaitFor("REPLAY OVER", ScreenWait);

            // The end panel takes the focus to WATCH AGAIN; one Tab on, BACK leads out.
            screen.Tap("Tab");
            screen.Tap("Return");
            screen.WaitFor("CHOOSE A PLANET", ScreenWait);
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    // The distance a log line gives, as the game wrote it (every bit of the float).
    internal static string Logged(string output, string opening)
    {
        var line = output.Split('\n').LastOrDefault(l => l.Contains(opening, StringComparison.Ordinal));
        Assert.True(line is not null, $"The game never wrote \"{opening}\".\n{output}");
        var from = line!.IndexOf(opening, StringComparison.Ordinal) + opening.Length;
        return line[from..line.IndexOf(" m.", from, StringComparison.Ordinal)];
    }
}

/// <summary>Real input on a display and the words on its screen: xdotool in, ImageMagick and tesseract out.</summary>
internal sealed class ScreenReader(string display, string workDirectory, Func<string> gameOutput)
{
    private int shots;

    /// <summary>
    /// Presses the button labelled <paramref name="label"/> (on <paramref name="under"/> where
    /// several share it) where the game's layout report says it lies, once the report lists it.
    /// </summary>
    public void Press(string label, string? under = null)
    {
        var button = WaitForButton(b => b.Label == label && (under is null || b.Under == under));
        Click(button.MiddleX, button.MiddleY);
    }

    /// <summary>Waits until the game's layout report lists a button that <paramref name="match"/> accepts, and returns it.</summary>
    public ShownButton WaitForButton(Func<ShownButton, bool> match)
    {
        var clock = Stopwatch.StartNew();
        ShownButton? button;
        while ((button = ShownButton.Latest(gameOutput().Split('\n')).FirstOrDefault(match)) is null)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"The game never showed the button looked for:\n{gameOutput()}");
            Run("sleep", "0.1");
        }

        return button;
    }

    private void Click(int x, int y)
    {
        // Each step held long enough for the game's frames (slow on a software renderer) to see it.
        Run("xdotool", "mousemove", $"{x}", $"{y}");
        Run("sleep", "0.4");
        Run("xdotool", "mousedown", "1");
        Run("sleep", "0.2");
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>Presses and releases a key, held long enough for a frame to see it.</summary>
    public void Tap(string key, double holdSeconds = 0.2)
    {
        Run("xdotool", "keydown", key);
        Run("sleep", holdSeconds.ToString(CultureInfo.InvariantCulture));
        Run("xdotool", "keyup", key);
    }

    /// <summary>The screen's text once it shows <paramref name="words"/>; fails with the last text read after <paramref name="timeout"/>.</summary>
    public string WaitFor(string words, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        var text = "";
        while (clock.Elapsed < timeout)
        {
            text = Read();
            if (text.Contains(words, StringComparison.Ordinal))
            {
                return text;
            }

            Assert.DoesNotContain("could not be opened", gameOutput());

            Run("sleep", "0.5");
        }

        Assert.Fail($"The screen never showed \"{words}\"; it last read:\n{text}\nThe game wrote:\n{gameOutput()}");
        return text;
    }

    /// <summary>The text of the whole screen, or of a region of it.</summary>
    public string Read(int x = 0, int y = 0, int width = 0, int height = 0) => Read(Shoot(), x, y, width, height);

    /// <summary>Takes a screenshot now and returns its file, to be read later with <see cref="Read(string, int, int, int, int)"/>.</summary>
    public string Shoot()
    {
        var shot = Path.Combine(workDirectory, $"screen-{shots++}.png");
        Run("import", "-display", display, "-window", "root", shot);
        return shot;
    }

    /// <summary>The text of a screenshot taken before, whole or a region of it.</summary>
    public string Read(string shot, int x = 0, int y = 0, int width = 0, int height = 0)
    {
        if (width > 0)
        {
            Run("convert", shot, "-crop", $"{width}x{height}+{x}+{y}", "+repage", shot);
        }

        return Run("tesseract", shot, "stdout", "--psm", width > 0 ? "7" : "11");
    }

    /// <summary>The metres in a text such as "151.2m".</summary>
    public static double Metres(string text)
    {
        var digits = new string(text.Where(c => char.IsDigit(c) || c == '.').ToArray()).Trim('.');
        return double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out var metres) ? metres : double.NaN;
    }

    private string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        DisplayServer.Apply(start, display);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output.Result;
    }
}
