/*
 * Runs LeaderboardView in a small headless scene and reads the six row texts after stepping
 * frames. The bests live in a MemoryPreferences shared by test and view, so a test changes a
 * value, runs a frame and looks at the row again. Rows follow the planets' order from Earth at 0
 * to Jupiter at 5.
 */
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Tests.Services;

/// <summary>The menu table of the six boards: bests, locks, and texts kept until they change.</summary>
public sealed class LeaderboardViewTests : ServicesTestBase
{
    private static Text Row(ServiceScene scene, int planet) => scene.View.Rows[planet]!;

    [Fact]
    public void Rows_show_each_planets_best_and_only_earth_is_open_at_first()
    {
        var preferences = new MemoryPreferences();
        preferences.SetFloat("BestOnEarth", 57.34f);
        // A stored NaN must read as 0.0 and must not unlock Neptune, the next planet.
        preferences.SetFloat("BestOnMoon", float.NaN);
        var scene = ServiceScene.WithLeaderboardView(preferences);
        scene.Runtime.Frame(1f / 60f);

        // The distance reads as it does on every other screen: one decimal and "m".
        Assert.Equal(
            ["Earth  57.3m", "Moon  0.0m  locked", "Neptune  0.0m  locked", "Mars  0.0m  locked", "Venus  0.0m  locked", "Jupiter  0.0m  locked"],
            scene.View.Rows.Select(r => r!.Content));
    }

    /// <summary>
    /// Each key belongs to the planet before the one tested: planet 1, the Moon, opens through
    /// Earth's best.
    /// </summary>
    [Theory]
    [InlineData(1, "BestOnEarth", 75.55f)]
    [InlineData(2, "BestOnMoon", 110.55f)]
    [InlineData(3, "BestOnNeptune", 155.55f)]
    [InlineData(4, "BestOnMars", 200.12f)]
    [InlineData(5, "BestOnVenus", 275.55f)]
    public void A_planet_opens_only_once_the_previous_best_is_strictly_above_its_threshold(int planet, string previousBest, float threshold)
    {
        var preferences = new MemoryPreferences();
        preferences.SetFloat(previousBest, threshold);
        var scene = ServiceScene.WithLeaderboardView(preferences);
        scene.Runtime.Frame(1f / 60f);
        Assert.EndsWith("locked", Row(scene, planet).Content);

        // BitIncrement gives the very next float above the threshold, so the two halves together
        // pin the comparison to strictly greater.
        preferences.SetFloat(previousBest, MathF.BitIncrement(threshold));
        scene.Runtime.Frame(1f / 60f);
        Assert.DoesNotContain("locked", Row(scene, planet).Content);
    }

    [Fact]
    public void A_row_is_rewritten_only_when_its_value_changes()
    {
        var preferences = new MemoryPreferences();
        var scene = ServiceScene.WithLeaderboardView(preferences);
        scene.Runtime.Frame(1f / 60f);
        var before = Row(scene, 0).Content;

        // 0.04 still rounds to 0.0, so the row must keep its text. Assert.Same compares references
        // and would fail even on an equal string built anew.
        preferences.SetFloat("BestOnEarth", 0.04f);
        scene.Runtime.StepFrames(3);
        Assert.Same(before, Row(scene, 0).Content);

        preferences.SetFloat("BestOnEarth", 90.06f);
        scene.Runtime.Frame(1f / 60f);
        Assert.Equal("Earth  90.1m", Row(scene, 0).Content);
    }
}
