using System.Diagnostics;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>What the game-over panel of a run that beat the best and opened a planet says, in the real window.</summary>
[Collection(nameof(GameOverBannersWindowTests))]
[LongRunning]
public sealed class GameOverBannersWindowTests : IDisposable
{
    private static readonly TimeSpan ScreenWait = TimeSpan.FromMinutes(3);
    private static readonly string FixedStep = (1.0 / 60).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("orbit-game-over-banners-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void A_run_that_opens_the_moon_and_sets_a_new_best_says_both_on_its_panel()
    {
        using (var store = GameStore.Open(data.FullName, new DebugLog()))
        {
            store.Preferences.SetFloat(Planets.Earth.BestKey, 74f);
        }

        using var display = DisplayServer.Open();

        // The unsteered car of this seed lasts well past 75.55 m, in frames of a fixed sixtieth of a
        // second: in frames as long as a busy machine draws them it once met a meteor at 63.5 m.
        var (game, output) = GameProcess.StartWindow(display.Display, "--scene", "EarthPlanet", "--seed", "3", "--fixed-step", FixedStep, "--data-dir", data.FullName);
        try
        {
            var screen = new ScreenReader(display.Display, data.FullName, () => $"{output}");
            // The panel fades in line by line: its title can be read a moment before the rest.
            var panel = screen.WaitFor("GAME OVER", ScreenWait);
            var clock = Stopwatch.StartNew();
            while (!(panel.Contains("NEW BEST", StringComparison.Ordinal) && panel.Contains("MOON UNLOCKED!", StringComparison.Ordinal)) && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                panel = screen.Read();
            }

            Assert.Contains("GAME OVER", panel);
            Assert.Contains("NEW BEST", panel);
            Assert.Contains("MOON UNLOCKED!", panel);
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }
}
