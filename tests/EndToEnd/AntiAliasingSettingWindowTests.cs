using System.Diagnostics;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// The anti-aliasing row of the settings panel, played with real keys: it steps through the
/// modes, the player's file keeps the choice, and the next start opens the window with it.
/// </summary>
[Collection(nameof(AntiAliasingSettingWindowTests))]
public sealed class AntiAliasingSettingWindowTests
{
    // The row's button, second page of the panel, in the 1280×720 window the display opens.
    private const int ButtonX = 684, ButtonY = 344, ButtonWidth = 232, ButtonHeight = 44;

    [WindowFact]
    public void The_row_steps_through_the_modes_by_keys_and_the_next_start_draws_with_the_choice()
    {
        var nextStart = Directory.CreateTempSubdirectory("orbit-rally-next-start-");
        try
        {
            using (var game = LiveGame.Start("--scene", "Menu"))
            {
                game.WaitForLine("Showing Menu.");
                game.WaitForScreen("BEST DISTANCES");
                game.PointAtNothing();

                // PLAY, GARAGE, SETTINGS; in the panel from DONE up to the last row, down to the page turner, to page two, up to the row.
                game.Burst("Down", "Down", "Return");
                game.WaitForScreen("Music");
                foreach (var key in new[] { "Up", "Down", "Return" })
                {
                    game.Tap(key, 120);
                }

                game.WaitForScreen("Show ghost");
                game.WaitForLabel(368, 342, 240, 30, "Anti-aliasing");
                Assert.Equal("applies at the next start", game.ReadLabel(368, 372, 240, 20, "hint"));
                // The render scale's row comes after it, last on the page.
                game.Tap("Up", 120);
                game.Tap("Up", 120);
                game.WaitForLabel(ButtonX, ButtonY, ButtonWidth, ButtonHeight, "Auto");

                foreach (var shown in new[] { "4x MSAA", "Edge filter", "Off", "Auto", "4x MSAA" })
                {
                    game.Tap("Return", 120);
                    game.WaitForLabel(ButtonX, ButtonY, ButtonWidth, ButtonHeight, shown);
                }

                game.Keep(game.Screenshot("anti-aliasing-row"), "settings");
                var preferences = Path.Combine(game.WorkDirectory, "data", "preferences.json");
                WaitFor(() => File.Exists(preferences) && File.ReadAllText(preferences).Contains("\"antiAliasing\": \"msaa4x\""), "the choice in the player's settings file");
                File.Copy(preferences, Path.Combine(nextStart.FullName, "preferences.json"));
            }

            // The window opens multisampled though the renderer is a software one, where Auto would not.
            using var display = DisplayServer.Open();
            var (exit, output) = GameProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--scene", "Menu", "--frames", "5", "--data-dir", nextStart.FullName);
            Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
            Assert.Matches(@"Renderer: [^\n]*; anti-aliasing msaa4x\.", output);
        }
        finally
        {
            nextStart.Delete(recursive: true);
        }
    }

    // Waiting on the game's file, not on game time.
    private static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"No {what} within 60 s.");
            Thread.Sleep(50);
        }
    }
}
