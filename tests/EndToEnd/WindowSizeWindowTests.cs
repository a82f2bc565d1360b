namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// The window keeps the size the player sees: fullscreen and back returns it as it was, a
/// small screen gets a window that fits and SETTINGS names that size, and a window dragged too
/// small for readable text grows back to the smallest that is.
/// </summary>
[Collection(nameof(WindowSizeWindowTests))]
public sealed class WindowSizeWindowTests
{
    private const int Press = 150;

    [WindowFact]
    public void FullscreenTwiceGivesBackTheWindowItWasNotTheSizeLastChosen()
    {
        // The window last closed at 1280×720 while the size chosen in SETTINGS was 960×540.
        const string preferences = """
            { "windowWidth": 960, "windowHeight": 540, "lastWindow": { "monitor": 0, "x": 100, "y": 100, "width": 1280, "height": 720 } }
            """;
        using var game = LiveGame.StartOnScreen("1920x1080", preferences, "--scene", "Menu");
        game.WaitForLine("Showing Menu.");
        game.WaitForWindowSize(1280, 720);
        game.PointAtNothing();

        game.Tap("F11", Press);
        game.WaitForWindowSize(1920, 1080);
        game.Tap("F11", Press);
        game.WaitForWindowSize(1280, 720);

        OpenSettings(game);
        var (x, y, _, _) = game.WindowGeometry();
        WaitForSize(game, x + 682, y + 347, 236, 40, "1280x720");
    }

    [WindowFact]
    public void AScreenSmallerThanEverySizeGetsAWindowThatFitsAndSettingsSaysSo()
    {
        using var game = LiveGame.StartOnScreen("800x600", null, "--scene", "Menu");
        game.WaitForLine("Showing Menu.");
        game.WaitForWindowSize(800, 540);
        game.WaitForLine("the window opens at 800×540");

        OpenSettings(game);
        WaitForSize(game, 420, 255, 160, 36, "800x540");
    }

    [WindowFact]
    public void AWindowDraggedTooSmallGrowsBackToTheSmallestWithReadableText()
    {
        using var game = LiveGame.Start("--scene", "Menu");
        game.WaitForLine("Showing Menu.");
        game.WaitForWindowSize(1280, 720);

        game.ResizeWindow(400, 225);
        game.WaitForWindowSize(640, 360);
        game.ResizeWindow(900, 500);
        game.WaitForWindowSize(900, 500);
    }

    // PLAY has the focus as the menu opens; SETTINGS is two below it.
    private static void OpenSettings(LiveGame game)
    {
        game.PointAtNothing();
        game.WaitForScreen("BEST DISTANCES");
        foreach (var key in new[] { "Down", "Down", "Return" })
        {
            game.Tap(key, Press);
        }
    }

    // The OCR reads "×" as an x, with or without spaces around it.
    private static void WaitForSize(LiveGame game, int x, int y, int width, int height, string size)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var seen = "";
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            seen = game.ReadLabel(x, y, width, height, "window-size").Replace(" ", "");
            if (seen == size)
            {
                return;
            }
        }

        Assert.Fail($"SETTINGS never showed the window size {size}; last read '{seen}'.\n{game.Output}");
    }
}
