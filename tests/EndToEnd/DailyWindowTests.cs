namespace OrbitRally.Tests.EndToEnd;

/// <summary>The daily sky from the planet selection, with a real click and key: the panel reads, and PLAY DAILY plays the date's seed.</summary>
[Collection(nameof(DailyWindowTests))]
public sealed class DailyWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromMinutes(3);

    [WindowFact]
    public void Daily_opens_its_panel_and_play_daily_runs_earth_on_the_seed_of_the_date()
    {
        using var game = LiveGame.Start("--scene", "PlanetSelect", "--daily", "2027-01-03");
        game.WaitForLine("Showing PlanetSelect", Wait);
        game.WaitForButton("DAILY", timeout: Wait);
        game.Press("DAILY");
        game.WaitForButton("PLAY DAILY", timeout: Wait);
        Assert.Contains("STREAK 0 DAYS", game.ReadScreen("panel"));

        // PLAY DAILY has the panel's focus.
        game.Tap("Return");
        game.WaitForLine("A run of EarthPlanet on seed 424121811.", Wait);
        game.WaitForLabel(410, 108, 460, 32, "DAILY SKY 2027-01-03", Wait);
    }
}
