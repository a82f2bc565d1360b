/*
 * Drives a live game window with real key presses and checks the log lines it writes, the pictures
 * it leaves and the text read off its screen. Each test starts its own game, waits until the menu
 * is both logged and readable, moves the pointer away and only then taps a key, so no key goes out
 * before the menu is up. The log line that follows F12 then tells the test when to look further.
 */
namespace OrbitRally.Tests.EndToEnd;

/// <summary>F12 on the real window: one picture, in the pictures folder, and never a crash.</summary>
[Collection(nameof(ScreenshotKeyWindowTests))]
public sealed class ScreenshotKeyWindowTests
{
    [WindowFact]
    public void F12SavesOnePngInThePicturesFolderAndLogsItsPath()
    {
        using var game = LiveGame.Start("--scene", "Menu");
        game.WaitForLine("Showing Menu.");
        game.WaitForScreen("BEST DISTANCES");
        game.PointAtNothing();

        // The folder is listed only after the log line, which stands for the finished file;
        // listing it straight after the tap could find it still empty.
        game.Tap("F12", 80);
        var line = game.WaitForLine("Screenshot saved to ");

        var folder = Path.Combine(game.WorkDirectory, "pictures", "Orbit Rally");
        var saved = Directory.GetFiles(folder, "*.png");
        Assert.Single(saved);
        Assert.Contains(saved[0], line);
        var image = PngReader.Read(saved[0]);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Raylib's own capture must not have dropped a screenshotNNN.png where the game was started.
        Assert.Empty(Directory.GetFiles(Path.Combine(game.WorkDirectory, "started-here"), "*.png"));

        // The screen says so with the file's name; the picture itself is taken before the note shows.
        var shown = game.WaitForScreen("Screenshot saved");
        // Only the first 16 characters of the name must be read on screen, so a misread further
        // along does no harm. A name shorter than that would throw here.
        Assert.Contains(Path.GetFileNameWithoutExtension(saved[0])[..16], shown);
        Assert.DoesNotContain("Screenshot saved", SecondCopyWindowTests.Ocr(saved[0]));
    }

    [WindowFact]
    public void F3ShowsTheFrameRateOverTheMenuAndHidesItAgain()
    {
        using var game = LiveGame.Start("--scene", "Menu");
        game.WaitForLine("Showing Menu.");
        // The same reading that proves the menu is up must lack FPS, so the counter waited for
        // below can only have come from the key.
        Assert.DoesNotContain("FPS", game.WaitForScreen("BEST DISTANCES"));
        game.PointAtNothing();

        game.Tap("F3", 80);
        game.WaitForScreen("FPS");
        game.Tap("F3", 80);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each pass reads the screen afresh. The time is checked only after a reading that still
        // shows FPS, so one that finds it gone ends the loop however long it took.
        while (game.ReadScreen("fps-off").Contains("FPS", StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "The frame rate stayed on screen after F3 again.");
        }
    }

    [WindowFact]
    public void StartedFromAFolderThatIsGoneTheGameReachesTheMenuInItsOwnFontAndF12StillSavesOnePicture()
    {
        using var game = LiveGame.StartFromDeletedFolder("--scene", "Menu");
        game.WaitForLine("Showing Menu.");
        game.WaitForScreen("BEST DISTANCES");
        game.PointAtNothing();
        // Without this check the test could pass with the start folder still there, having proved
        // nothing about a missing one.
        Assert.False(Directory.Exists(Path.Combine(game.WorkDirectory, "started-here")));
        // The log line is cut at its first comma, so the font's path has to end the part before
        // it.
        Assert.EndsWith(Path.Combine("Fonts", "DejaVuSans-Bold.ttf"), game.WaitForLine("Window host: font").Split(',')[0]);

        game.Tap("F12", 80);
        game.WaitForLine("Screenshot saved to ");
        Assert.Single(Directory.GetFiles(Path.Combine(game.WorkDirectory, "pictures", "Orbit Rally"), "*.png"));
        game.Tap("Escape", 80);
        game.WaitForScreen("Leave Orbit Rally?");
    }

    [WindowFact]
    public void AnUnwritablePicturesFolderIsAWarningAndTheGamePlaysOn()
    {
        // A plain file where the folder should be: no folder can be made inside it.
        var blocker = Path.Combine(Path.GetTempPath(), $"orbit-rally-not-a-folder-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "");
        try
        {
            using var game = LiveGame.Start(new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = blocker }, "--scene", "Menu");
            game.WaitForLine("Showing Menu.");
            game.WaitForScreen("BEST DISTANCES");
            game.PointAtNothing();

            game.Tap("F12", 80);
            game.WaitForLine("The screenshot could not be saved");

            // The leave question can only appear if the game still draws and takes keys after the
            // failed save.
            game.Tap("Escape", 80);
            game.WaitForScreen("Leave Orbit Rally?");
        }
        finally
        {
            // The game is declared inside the try, so it is disposed before its blocking file is
            // deleted.
            File.Delete(blocker);
        }
    }
}
