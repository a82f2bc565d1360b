namespace OrbitRally.Tests.EndToEnd;

/// <summary>A link clicked on a desktop whose link handler finds no browser: the screen gives the address instead, and the clipboard holds it.</summary>
[Collection(nameof(LinkWindowTests))]
public sealed class LinkWindowTests
{
    [WindowFact]
    public void Privacy_policy_with_no_browser_shows_the_address_on_screen_and_copies_it()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A handler that answers as xdg-open does when no browser is set up.
        var handlers = Directory.CreateTempSubdirectory("orbit-rally-no-browser-");
        try
        {
            var handler = Path.Combine(handlers.FullName, "xdg-open");
            var asked = Path.Combine(handlers.FullName, "asked");
            File.WriteAllText(handler, $"#!/bin/sh\nprintf '%s' \"$1\" > '{asked}'\nexit 3\n");
            File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var path = handlers.FullName + ":" + Environment.GetEnvironmentVariable("PATH");
            using var game = LiveGame.Start(new Dictionary<string, string> { ["PATH"] = path }, "--scene", "Menu");
            game.WaitForScreen("BEST DISTANCES");

            // The menu's buttons take clicks once its fade-in ends.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (game.CountLines("no browser took it") == 0)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"The click on Privacy policy never reached the link handler:\n{game.Output}");
                game.Press("Privacy policy");
                game.PointAtNothing();
                Thread.Sleep(500);
            }

            var shown = game.WaitForScreen("No browser opened the link");
            game.Keep(game.Screenshot("no-browser"), "links");
            Assert.Contains("https://", shown);

            // The note's first line, read on its own: across the whole screen its end is misread.
            Assert.Contains("Address copied", game.ReadLabel(300, 34, 680, 28, "note"));

            // The address is on the desktop's clipboard, for another program to paste.
            Assert.Equal(File.ReadAllText(asked), game.PasteFromClipboard());
        }
        finally
        {
            handlers.Delete(recursive: true);
        }
    }
}
