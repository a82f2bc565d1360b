using OrbitRally.Game.Gameplay;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>The planet selection in a 4:3 window and full screen at 4K: each globe stays on its card, clear of the planet's name.</summary>
[Collection(nameof(PlanetCardsWindowTests))]
public sealed class PlanetCardsWindowTests
{
    // The cards' centres in reference pixels from the middle of the screen, and each name's
    // centre 17 below its card's centre, as the planet selection lays them out.
    private static readonly (float X, float Y)[] CardCentres = [(-400, -95), (0, -95), (400, -95), (-400, 205), (0, 205), (400, 205)];

    [WindowFact]
    public void In_a_four_by_three_window_every_planet_name_shows_clear_of_its_globe()
    {
        using var game = LiveGame.StartOnScreen("1024x768", null, "--scene", "PlanetSelect");
        game.WaitForLine("Showing PlanetSelect.");
        game.ResizeWindow(800, 600);
        game.WaitForWindowSize(800, 600);
        AssertEveryName(game, "four-by-three", uiScale: 800f / 1280f);
    }

    [WindowFact]
    public void Full_screen_at_4k_every_planet_name_shows_clear_of_its_globe()
    {
        using var game = LiveGame.StartOnScreen("3840x2160", null, "--scene", "PlanetSelect");
        game.WaitForLine("Showing PlanetSelect.");
        game.PointAtNothing();
        game.Tap("F11");
        game.WaitForWindowSize(3840, 2160);
        AssertEveryName(game, "4k", uiScale: 2f);
    }

    private static void AssertEveryName(LiveGame game, string shot, float uiScale)
    {
        var (left, top, width, height) = game.WindowGeometry();
        game.WaitForScreen("CHOOSE A PLANET");
        var picture = game.Screenshot(shot);
        game.Keep(picture, "planet-cards");
        for (var i = 0; i < Planets.All.Count; i++)
        {
            var name = Planets.All[i].Name.ToUpperInvariant();
            var x = left + width / 2f + CardCentres[i].X * uiScale;
            var y = top + height / 2f + CardCentres[i].Y * uiScale;
            var read = game.ReadLabel((int)(x - 110 * uiScale), (int)(y - 3 * uiScale), (int)(220 * uiScale), (int)(40 * uiScale), name);
            Assert.True(read == name, $"The card of {name} reads '{read}' where its name is.");

            // The globe's middle, 50 above the card's, shows the planet, not the bare card of a corner.
            var globe = game.PixelAt(picture, (int)x, (int)(y - 50 * uiScale));
            var bare = game.PixelAt(picture, (int)(x - 155 * uiScale), (int)(y - 120 * uiScale));
            var apart = Math.Abs(globe.R - bare.R) + Math.Abs(globe.G - bare.G) + Math.Abs(globe.B - bare.B);
            Assert.True(apart > 60, $"No globe in the middle of the card of {name}: {globe} beside the card's own {bare}.");
        }
    }
}
