namespace OrbitRally.Tests.EndToEnd;

/// <summary>Panels on top and the keyboard focus, on the real window with real events.</summary>
[Collection(nameof(PanelAndFocusWindowTests))]
public sealed class PanelAndFocusWindowTests
{
    [WindowFact]
    public void KeysTypedFasterThanAFrameAllCountFromTheFocusTheMenuOpensWith()
    {
        using var game = LiveGame.Start("--scene", "Menu");
        game.WaitForLine("Showing Menu.");
        game.WaitForScreen("BEST DISTANCES");
        game.PointAtNothing();

        // From PLAY, where the menu opens: down to GARAGE, down to SETTINGS, press it. A lost
        // press would open the garage or the planets instead.
        game.Burst("Down", "Down", "Return");
        var seen = game.WaitForScreen("Music");
        Assert.Contains("SETTINGS", seen);

        // One Escape closes the panel and does not also ask to quit.
        game.Tap("Escape", 120);
        var after = game.WaitForScreen("BEST DISTANCES");
        Assert.DoesNotContain("Leave Orbit Rally?", after);
        Assert.DoesNotContain("Music", after);
    }

    [WindowFact]
    public void TheGameOverPanelFadesInWithTheFocusOnPlayAgainSoEnterStartsTheNextRun()
    {
        // Meteors laid on the unsteered car's road end the run within seconds, no key pressed.
        using var game = LiveGame.Start("--scene", "EarthPlanet", "--road", "8");
        game.WaitForLine("the car is a burning wreck", TimeSpan.FromSeconds(60));
        game.WaitForScreen("GAME OVER");
        game.PointAtNothing();

        game.Tap("Return", 80);
        game.WaitForLine("the run begins", 2);
        Assert.DoesNotContain("GAME OVER", game.ReadScreen("next-run"));
    }

    [WindowFact]
    public void ThePlanetHelpLiesOverTheCardsAndTakesTheirClicks()
    {
        using var game = LiveGame.Start("--scene", "PlanetSelect");
        game.WaitForLine("Showing PlanetSelect.");
        game.WaitForScreen("CHOOSE A PLANET");

        // Moon's "?" (its card's help button), then where Earth's PLAY lies, under the help's backdrop.
        var earthPlay = game.WaitForButton("PLAY", under: "EarthCard");
        game.Press("?", under: "MoonCard");
        var help = game.WaitForScreen("to unlock moon");
        var helpShot = game.Screenshot("planet-help");
        game.Keep(helpShot, "panels");

        // "to unlock moon you need to    score": the four spaces stay four, wrapped or not.
        var gaps = ScreenInk.WordGaps(PngReader.Read(helpShot), 340, 940, 290, 316);
        Assert.True(gaps.Count >= 5, $"The help's first line shows {gaps.Count + 1} words.");
        var ordinary = gaps.Order().ElementAt(gaps.Count / 2);
        Assert.True(gaps.Max() >= 2.5 * ordinary, $"The help's widest gap is {gaps.Max()} px, an ordinary one {ordinary} px: the run of four spaces collapsed.");
        Assert.DoesNotContain(game.Buttons, b => b.Under == "EarthCard");
        game.Click(earthPlay);
        var still = game.ReadScreen("after-click-under-help");
        Assert.Contains("to unlock moon", still);
        Assert.DoesNotContain("Loading", still);
        Assert.Equal(0, game.CountLines("Showing EarthPlanet."));

        game.Tap("Escape", 80);

        // The cards are on screen behind the help too: the screen is read once the game says
        // Earth's PLAY takes clicks again, that is once the help has gone.
        game.WaitForButton("PLAY", under: "EarthCard");
        var cards = game.WaitForScreen("EARTH");
        Assert.DoesNotContain("to unlock moon", cards);
        Assert.DoesNotContain("Loading", cards);
        Assert.Equal(1, game.CountLines("Showing PlanetSelect."));
    }

    [WindowFact]
    public void ThePausePanelLeadsToTheGarageWhichOpensRunning()
    {
        using var game = LiveGame.Start("--scene", "EarthPlanet");
        game.WaitForLine("the run begins");
        game.PointAtNothing();
        game.Tap("p", 120);
        game.WaitForScreen("PAUSED");
        game.Keep(game.Screenshot("pause-panel"), "panels");

        game.Press("GARAGE");
        game.WaitForLine("Showing carSelect.");
        game.Keep(game.Screenshot("garage-from-pause"), "panels");
    }
}
