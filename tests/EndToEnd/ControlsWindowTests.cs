using System.Diagnostics;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// A player rebinds a key on the CONTROLS page with real key and mouse events, then steers
/// with it in a run: the left control goes down under the new key, and no longer under the
/// old one. Buttons are pressed by their labels, where the game's layout report says they lie.
/// </summary>
[Collection(nameof(ControlsWindowTests))]
public sealed class ControlsWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    // Held long enough that a slow frame on a loaded machine cannot miss the press.
    private const int Press = 400;

    [WindowFact]
    public void A_key_bound_on_the_controls_page_steers_the_car_at_once()
    {
        using var game = LiveGame.Start("--scene", "Menu");
        game.WaitForScreen("ORBIT RALLY");

        game.Press("SETTINGS", holdMs: Press);
        game.WaitForScreen("Window size");
        game.Press("CONTROLS", holdMs: Press);
        game.WaitForScreen("Gamepad");
        game.Keep(game.Screenshot("controls"), "controls");

        // Steer left's first key, then J.
        game.Press("\u2190", holdMs: Press);
        game.WaitForScreen("Press a key");
        game.PointAtNothing();
        game.Tap("j", Press);
        var preferences = Path.Combine(game.WorkDirectory, "data", "preferences.json");
        WaitFor(() => File.Exists(preferences) && File.ReadAllText(preferences).Contains("\"J\""), "J in the player's settings file");
        game.Keep(game.Screenshot("controls-bound"), "controls");

        game.Press("DONE", holdMs: Press);
        game.WaitForScreen("Window size");
        game.Press("DONE", holdMs: Press);
        game.WaitForScreen("Dodge the meteors");
        game.Press("PLAY", holdMs: Press);
        game.WaitForScreen("CHOOSE A PLANET");
        game.Press("PLAY", under: "EarthCard", holdMs: Press);
        game.WaitForScreen("LIVES");
        game.PointAtNothing();

        var resting = LeftControlShade(game, "resting");
        var underJ = Held(game, "j", "held-j");
        var underArrow = Held(game, "Left", "held-left");
        game.Keep(game.Screenshot("run-hints"), "controls");

        Assert.True(underJ - resting >= 5, $"J did not hold the left control down: its face went from {resting} to {underJ} below the right one's.");
        Assert.True(Math.Abs(resting - underArrow) <= 3, $"The left arrow, no longer bound, still held the control: {resting} to {underArrow} below the right one's.");
    }

    [WindowFact]
    public void Enter_and_f3_are_refused_for_fullscreen_with_the_reason_and_the_menus_keep_enter()
    {
        using var game = LiveGame.Start("--scene", "Menu");
        game.WaitForScreen("ORBIT RALLY");
        game.Press("SETTINGS", holdMs: Press);
        game.WaitForScreen("Window size");
        game.Press("CONTROLS", holdMs: Press);
        game.WaitForScreen("Gamepad");

        // Fullscreen's second key (unbound, so its label is a dash like the others'), then Enter.
        game.PressNamed("fullscreenKey2", holdMs: Press);
        game.WaitForScreen("Press a key");
        game.PointAtNothing();
        game.Tap("Return", Press);
        game.WaitForScreen("works the menus");
        game.Keep(game.Screenshot("controls-refused"), "controls");

        // F3, the frame rate's own key, is refused for any action, and shows no frame rate meanwhile.
        game.PressNamed("fullscreenKey2", holdMs: Press);
        game.WaitForScreen("Press a key");
        game.PointAtNothing();
        game.Tap("F3", Press);
        Assert.DoesNotContain("FPS", game.WaitForScreen("shows the frame rate"));

        // Back on the menu, Enter presses PLAY and nothing else.
        game.Press("DONE", holdMs: Press);
        game.WaitForScreen("Window size");
        game.Press("DONE", holdMs: Press);
        game.WaitForScreen("BEST DISTANCES");
        game.PointAtNothing();
        game.Tap("Return", Press);
        game.WaitForScreen("CHOOSE A PLANET");
        // Each change is written at once: a file not there yet means nothing changed.
        var path = Path.Combine(game.WorkDirectory, "data", "preferences.json");
        var preferences = File.Exists(path) ? File.ReadAllText(path) : "";
        Assert.DoesNotContain("\"fullscreen\": true", preferences);
        Assert.DoesNotContain("Enter", preferences);
        Assert.DoesNotContain("F3", preferences);
    }

    /// <summary>Holds a key until a screenshot is taken, and measures the left control meanwhile.</summary>
    private static int Held(LiveGame game, string key, string name)
    {
        // The key goes down, a loaded machine gets a few frames to see it, the screen is read, and only then is it let go.
        var hold = Task.Run(() => game.Tap(key, holdMs: 2500));
        Thread.Sleep(700);
        var shade = LeftControlShade(game, name);
        hold.Wait();
        return shade;
    }

    /// <summary>
    /// How much darker the left control's face is than the right one's, each the median
    /// brightness of a patch clear of its arrow and its hint. The right control is never held
    /// here: measured against it, the red flash at the screen's edges when a meteor hits the car
    /// (a seed's run may hit it in these first seconds) lights both alike and leaves the figure.
    /// </summary>
    private static int LeftControlShade(LiveGame game, string name)
    {
        var image = PngReader.Read(game.Screenshot(name));
        return Median(image, 1200) - Median(image, 45);
    }

    // The patch from x to x + 35 on the controls' row; the right control mirrors the left one.
    private static int Median(PngImage image, int fromX)
    {
        var values = new List<int>();
        for (var y = 565; y < 615; y++)
        {
            for (var x = fromX; x < fromX + 35; x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                values.Add((r + g + b) / 3);
            }
        }

        values.Sort();
        return values[values.Count / 2];
    }

    // Waiting on the game's file, not on game time.
    private static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Wait, $"No {what} within {Wait.TotalSeconds} s.");
            Thread.Sleep(50);
        }
    }
}
