using System.Diagnostics;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>The end of a run in the real window: the keys of its last moments, and what the panel says the run did.</summary>
[Collection(nameof(GameOverWindowTests))]
public sealed class GameOverWindowTests : IDisposable
{
    private static readonly TimeSpan ScreenWait = TimeSpan.FromMinutes(3);

    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("orbit-game-over-");

    public void Dispose() => data.Delete(recursive: true);

    [WindowFact]
    public void Taps_that_go_on_as_the_run_ends_leave_enter_on_play_again()
    {
        using var display = DisplayServer.Open();

        // Down steers nothing, so the run is the unsteered one of this seed, over in half a minute or so.
        var (game, output) = GameProcess.StartWindow(display.Display, "--scene", "EarthPlanet", "--seed", "35", "--data-dir", data.FullName);
        try
        {
            var screen = new ScreenReader(display.Display, data.FullName, () => $"{output}");
            screen.WaitFor("LIVES", ScreenWait);

            // The player's hand goes on tapping until a moment after the crash, as a hand does.
            var clock = Stopwatch.StartNew();
            TimeSpan? overAt = null;
            while (clock.Elapsed < ScreenWait && !(clock.Elapsed > overAt + TimeSpan.FromSeconds(0.4)))
            {
                screen.Tap("Down", holdSeconds: 0.05);
                if (overAt is null && $"{output}".Contains("the car is a burning wreck", StringComparison.Ordinal))
                {
                    overAt = clock.Elapsed;
                }
            }

            Assert.True(overAt is not null, $"The run never ended. The game wrote:\n{output}");
            screen.WaitFor("GAME OVER", ScreenWait);
            screen.Tap("Return");
            screen.WaitFor("LIVES", ScreenWait);
            var text = screen.Read();
            Assert.True(!text.Contains("REPLAY", StringComparison.Ordinal) && !text.Contains("GAME OVER", StringComparison.Ordinal),
                $"Enter did not start a new run. The screen read:\n{text}");
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    [WindowFact]
    public void A_run_that_opens_the_moon_and_sets_a_new_best_says_both_on_its_panel()
    {
        using (var store = GameStore.Open(data.FullName, new DebugLog()))
        {
            store.Preferences.SetFloat(Planets.Earth.BestKey, 74f);
        }

        using var display = DisplayServer.Open();

        // The unsteered car of this seed lasts well past 75.55 m.
        var (game, output) = GameProcess.StartWindow(display.Display, "--scene", "EarthPlanet", "--seed", "3", "--data-dir", data.FullName);
        try
        {
            var screen = new ScreenReader(display.Display, data.FullName, () => $"{output}");
            // The panel fades in line by line: its title can be read a moment before the rest.
            var panel = screen.WaitFor("GAME OVER", ScreenWait);
            var clock = System.Diagnostics.Stopwatch.StartNew();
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
