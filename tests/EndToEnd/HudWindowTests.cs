/*
 * Plays the EarthPlanet scene in a live window and judges its display from screenshots, by
 * measuring the gaps between words or by reading the text with tesseract. Each test starts its own
 * game with an empty data folder, so no earlier run has marked the steering hint as seen.
 */
namespace OrbitRally.Tests.EndToEnd;

/// <summary>The run's heads-up display on the real window.</summary>
[Collection(nameof(HudWindowTests))]
public sealed class HudWindowTests
{
    [WindowFact]
    public void The_best_caption_sits_against_its_value_as_one_group_under_the_distance()
    {
        using var game = LiveGame.Start("--scene", "EarthPlanet");
        game.WaitForLine("the run begins");
        game.WaitForScreen("LIVES");
        var shot = game.Screenshot("hud");
        game.Keep(shot, "hud");

        // "BEST d = 0.0m" on the row under the distance, about the middle of the 1280-pixel window.
        var gaps = ScreenInk.WordGaps(PngReader.Read(shot), 500, 780, 86, 104, colouredOnly: true);
        // Four words (BEST, d, =, 0.0m) leave three gaps; checking the count first also keeps Max
        // off an empty list.
        Assert.True(gaps.Count >= 3, $"The best row shows {gaps.Count + 1} words.");
        Assert.True(gaps.Max() <= 20, $"A gap of {gaps.Max()} px parts the best row: the caption stands apart from its value.");
    }

    [WindowFact]
    public void The_first_run_says_how_to_steer_until_the_first_steer_and_not_again()
    {
        using var game = LiveGame.Start("--scene", "EarthPlanet");
        game.WaitForLine("the run begins");
        Assert.Contains("meteor lands", game.WaitForScreen("to steer"));
        game.Keep(game.Screenshot("first-run-hint"), "hud");
        game.PointAtNothing();

        game.Tap("Left", 300);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each pass takes and reads a new screenshot, which paces the loop without a sleep.
        while (game.ReadScreen("after-steer").Contains("to steer", StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "The hint stayed after the first steer.");
        }

        // Read while the game still runs, so the flag must be on disk once the hint has gone, not
        // only at exit.
        var preferences = File.ReadAllText(Path.Combine(game.WorkDirectory, "data", "preferences.json"));
        Assert.Contains("\"steeringHintSeen\": true", preferences);
    }
}
