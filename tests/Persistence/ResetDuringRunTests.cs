/*
 * Plays one long scenario against a store on disk: seed progress, start a run on the Moon, reset
 * from the pause panel, then look for leftovers. The checks go outwards from the menu row and the
 * leaderboard to the planet cards and at last the reopened store. The order matters, since the
 * seeding store is closed before the session opens the same folder, and the session is stopped
 * before the folder is read again.
 */
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Services;

namespace OrbitRally.Tests.Persistence;

/// <summary>A reset of the progress made from the pause panel of a run, on the player's real store.</summary>
public sealed class ResetDuringRunTests
{
    [Fact]
    public void A_reset_from_a_paused_run_is_final_on_the_board_the_planet_selection_and_the_store()
    {
        using var data = new TempDirectory();
        using (var seeded = GameStore.Open(data.Path, new DebugLog()))
        {
            // The Moon is open, and has no best yet.
            seeded.Preferences.SetFloat(PreferenceKeys.BestOnEarth, 100f);

            // And a day of the daily sky was played.
            var day = new DateOnly(2027, 1, 2);
            var daily = new OrbitRally.Game.Replays.RunReplay(Planets.Earth.SceneName, 0, OrbitRally.Game.Replays.DailySky.Seed(day), day: day) { Distance = 5f };
            seeded.DailyBests.Keep(day, 5f, OrbitRally.Game.Replays.ReplayFile.Write([daily], OrbitRally.Game.Replays.GameVersion.Current));
            // The seeded progress must be written before the session starts from this folder, so a
            // flush that does not finish in 30 seconds fails the test here.
            Assert.True(seeded.Flush(TimeSpan.FromSeconds(30)));
        }

        // Both members are static, so values left by an earlier test would otherwise carry into
        // this run.
        car1Destroyed.stopScore = false;
        car1Destroyed.Instance = null;
        var options = new HostOptions { DataDirectory = data.Path, Seed = 3, Headless = true, SceneName = Planets.Moon.SceneName };
        var runtime = GameSession.Start(options, GameScenes.CreateRegistry(), new DebugLog(), new NullAudioBackend { Record = false })!;
        runtime.StepFrames(9 * 60);
        // The reset needs a Moon best to wipe. Without this check the zeros below would also pass
        // for a run that never scored.
        Assert.True(runtime.Preferences.GetFloat(Planets.Moon.BestKey) > 8f, "the run never got going");

        // The buttons are pressed in the order a player meets them, and Click steps a frame after
        // each so that the game can react before the next one is looked up.
        Press(runtime, Key.P);
        Click(runtime, "Settings");
        Click(runtime, "resetProgress");
        Click(runtime, "confirmReset");
        runtime.StepFrames(5);

        Assert.Equal("Menu", runtime.Scenes.ActiveScene.Name);
        Assert.StartsWith("Moon  0.0m", Find(runtime, "row1").GetComponent<Text>()!.Content);
        // No submitted best and a best of zero both count as nothing submitted.
        Assert.True((GameServices.Client.Leaderboard("HighScoreMoon").BestSubmitted ?? 0) == 0, "the board submitted the run the reset wiped");

        runtime.Scenes.LoadScene("PlanetSelect");
        runtime.StepFrames(3);
        var moon = Find(runtime, Planets.Moon.Name + "Card");
        Assert.Equal("d = 0.0m", Child(moon, "best").GetComponent<Text>()!.Content);
        // The Earth best of 100 had opened the Moon; with it wiped, the card shows its lock again.
        Assert.True(Child(moon, "locked").ActiveInHierarchy);
        Assert.DoesNotContain(moon.Children, c => c.Name == "watchBestButton");

        GameSession.Stop(runtime);
        using var reopened = GameStore.Open(data.Path, new DebugLog());
        Assert.False(reopened.Preferences.HasKey(Planets.Moon.BestKey) || reopened.Preferences.HasKey(PreferenceKeys.BestOnEarth));
        Assert.Empty(reopened.BestReplays.Scenes);
        Assert.Empty(reopened.DailyBests.Days);
        Assert.True((reopened.Leaderboards.Best("HighScoreMoon") ?? 0) == 0);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so the game sees both the press and
    /// the release.
    /// </summary>
    private static void Press(GameRuntime runtime, Key key)
    {
        runtime.Input.SetKey(key, true);
        runtime.StepFrames(1);
        runtime.Input.SetKey(key, false);
        runtime.StepFrames(1);
    }

    /// <summary>
    /// Fails with the button's name when the click is refused, so a broken step in the chain is
    /// easy to tell.
    /// </summary>
    private static void Click(GameRuntime runtime, string name)
    {
        Assert.True(Find(runtime, name).GetComponent<Button>()!.Click(), $"'{name}' took no click.");
        runtime.StepFrames(1);
    }

    private static SceneObject Find(GameRuntime runtime, string name) =>
        runtime.Scenes.ActiveScene.Find(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    /// <summary>
    /// Searches direct children, so a name such as "best" is taken from the given card and not from
    /// another one.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name) =>
        parent.Children.FirstOrDefault(c => c.Name == name) ?? throw new InvalidOperationException($"No child '{name}' of '{parent.Name}'.");
}
