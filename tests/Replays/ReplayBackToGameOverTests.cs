using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Services;
using OrbitRally.Game.Settings;
using OrbitRally.Tests.Run;

namespace OrbitRally.Tests.Replays;

/// <summary>
/// A replay watched from a game-over panel leads back to that panel as the player left it: the
/// run's distance and best, what it set and opened, the chest as it stood, the same replay to
/// watch again; and nothing of the run happens twice.
/// </summary>
public sealed class ReplayBackToGameOverTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly MemoryLogSink lines = new();

    public void Dispose()
    {
        RunWorld.ResetRunState();
        GameServices.UseLocal(new GameSettings());
    }

    public enum Chest
    {
        OpenedBeforeWatching,
        LeftClosed,
        NeverOffered,
    }

    [Theory]
    [InlineData(Chest.OpenedBeforeWatching)]
    [InlineData(Chest.LeftClosed)]
    [InlineData(Chest.NeverOffered)]
    public void Escape_and_back_from_the_replay_show_the_panel_again_as_it_was_and_play_again_starts_a_new_run(Chest chest)
    {
        var runtime = FinishedRunOnEarth(advertReady: chest != Chest.NeverOffered);
        var desk = runtime.FindFirst<ReplayDesk>()!;
        if (chest == Chest.OpenedBeforeWatching)
        {
            Find(runtime, "ChestClosed").GetComponent<Button>()!.Click();
            runtime.Advance(Frame);
        }

        var panel = Panel(runtime);
        Assert.Contains("NEW BEST", panel);
        Assert.Contains("MOON UNLOCKED!", panel);
        var distance = runtime.FindFirst<DistanceCounter>()!.Distance;
        var (balance, runsStarted) = (StoredBalance(runtime), RunsStarted());

        // WATCH REPLAY lies under PLAY AGAIN; Escape leaves the replay some way into it.
        Press(runtime, Key.Down);
        Press(runtime, Key.Enter);
        var watched = desk.Viewer!.Replay;
        Frames(runtime, 120);
        Press(runtime, Key.Escape);
        Frames(runtime, 2);

        Assert.Null(desk.Viewer);
        Assert.Equal(panel, Panel(runtime));
        Assert.Equal(balance, StoredBalance(runtime));
        Assert.Equal(runsStarted, RunsStarted());
        Assert.Null(runtime.FindFirst<RunRecorder>());
        Assert.Single(desk.KeptRuns);
        AssertHudIsStill(runtime);

        // The panel fades in to its safe default; the escape that left the replay goes no
        // further, and the panel itself has no back key.
        Frames(runtime, 60);
        Assert.Equal("PlayAgain", runtime.Ui.Focused?.Object.Name);
        Press(runtime, Key.Escape);
        Frames(runtime, 2);
        Assert.Equal(panel, Panel(runtime));

        var chestButton = Find(runtime, "ChestClosed");
        Assert.Equal(chest == Chest.LeftClosed, chestButton.ActiveInHierarchy);
        if (chest == Chest.LeftClosed)
        {
            chestButton.GetComponent<Button>()!.Click();
            runtime.Advance(Frame);
            Assert.InRange(StoredBalance(runtime) - balance, 50, 99);
            balance = StoredBalance(runtime);
            panel = Panel(runtime);
        }

        // The same run plays again from the panel shown again, to its own distance, and its BACK leads back once more.
        Press(runtime, Key.Down);
        Press(runtime, Key.Enter);
        var viewer = desk.Viewer!;
        Assert.Equal((watched.Seed, watched.Frames.Count, distance), (viewer.Replay.Seed, viewer.Replay.Frames.Count, viewer.Replay.Distance));
        viewer.SetSpeed(4);
        for (var i = 0; i < 60 * 200 && !viewer.Finished; i++)
        {
            runtime.Advance(Frame);
        }

        Frames(runtime, 2);
        Assert.Equal(distance, runtime.FindFirst<DistanceCounter>()!.Distance);
        Find(runtime, "EndBack").GetComponent<Button>()!.Click();
        Frames(runtime, 60);

        Assert.Equal(panel, Panel(runtime));
        Assert.Equal(balance, StoredBalance(runtime));
        Assert.Equal(runsStarted, RunsStarted());
        Assert.Single(desk.KeptRuns);

        // PLAY AGAIN is a new run on a sky of its own.
        Press(runtime, Key.Enter);
        Frames(runtime, 2);
        Assert.Equal(runsStarted + 1, RunsStarted());
        Assert.NotEqual(watched.Seed, runtime.FindFirst<RunRecorder>()!.Recording!.Seed);
        Assert.Empty(lines.Warnings);
    }

    [Fact]
    public void A_replay_left_another_way_leads_where_it_was_started_and_the_next_run_is_a_run()
    {
        var runtime = FinishedRunOnEarth(advertReady: true);
        var desk = runtime.FindFirst<ReplayDesk>()!;

        // A file dropped on the window in the frame the replay is left goes to the planet selection, to be asked about.
        Press(runtime, Key.Down);
        Press(runtime, Key.Enter);
        Frames(runtime, 10);
        var replay = desk.Viewer!.Replay;
        desk.Viewer.Back();
        desk.OfferFile("friend.orrp", replay);
        Frames(runtime, 2);
        Assert.Equal(WatchReplay.ReturnScene, runtime.Scenes.ActiveScene.Name);
        desk.TakeOffer();

        // The best watched from there leads back there.
        desk.WatchBest(Planets.Earth.SceneName, WatchReplay.ReturnScene)!.Back();
        Frames(runtime, 2);
        Assert.Equal(WatchReplay.ReturnScene, runtime.Scenes.ActiveScene.Name);

        // Earth built next is a run, not the panel left behind.
        runtime.Scenes.LoadScene(Planets.Earth.SceneName);
        Frames(runtime, 2);
        Assert.NotNull(runtime.FindFirst<RunRecorder>()!.Recording);
    }

    // An unsteered run of Earth, over a stored best of 74 m: it passes the best and the Moon's
    // threshold before the meteors end it. The panel has settled and takes keys.
    private GameRuntime FinishedRunOnEarth(bool advertReady)
    {
        RunWorld.ResetRunState();
        GameServices.Use(new GameSettings(), new LocalAdvertising(advertReady), new LocalGameServices(LeaderboardStore.InMemory(), new GameSettings().Leaderboards));
        var log = new DebugLog();
        log.AddSink(lines);
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 3 }, GameScenes.CreateRegistry(), "PlanetSelect", log)!;
        runtime.Preferences.SetFloat(Planets.Earth.BestKey, 74f);
        runtime.FindFirst<ReplayDesk>()!.KeepEveryRun = true;
        runtime.Scenes.LoadScene(Planets.Earth.SceneName);
        for (var i = 0; i < 60 * 600 && car1Destroyed.Instance is not { isDeadcheck: true }; i++)
        {
            runtime.Advance(Frame);
        }

        Assert.True(car1Destroyed.Instance!.isDeadcheck, "The unsteered run never ended.");
        Frames(runtime, 60);
        return runtime;
    }

    // The HUD behind the panel shown again reads as the run left it (the panel's reading says
    // so); nothing on it counts on, and its steering controls steer nothing.
    private static void AssertHudIsStill(GameRuntime runtime)
    {
        Assert.Null(runtime.FindFirst<DistanceCounter>());
        Assert.Null(runtime.FindFirst<diamondCounter>());
        Assert.Null(runtime.FindFirst<SteeringKeys>());
        Assert.Equal("-1", Find(runtime, "Lives").GetComponent<Text>()!.Content);
    }

    // What the game-over panel shows, line by line, as the player reads it, and the run's HUD behind it.
    private static string Panel(GameRuntime runtime)
    {
        var shown = new List<string> { runtime.Scenes.ActiveScene.Name };
        foreach (var name in new[] { "Title", "FinalDistance", "FinalBest", "FinalNewBest", "FinalUnlocked", "ChestClosed", "ChestOpened", "Amount", "PlayAgain", "WatchReplay", "Lives", "Distance", "Best", "Diamonds", "LeftControl", "RightControl", "PauseButton" })
        {
            var found = runtime.Scenes.ActiveScene.Find(name);
            shown.Add(found is { ActiveInHierarchy: true } ? $"{name}: {found.GetComponentInChildren<Text>()?.Content}" : $"{name}: -");
        }

        return string.Join("\n", shown);
    }

    private static SceneObject Find(GameRuntime runtime, string name) =>
        runtime.Scenes.ActiveScene.Find(name) ?? throw new InvalidOperationException($"No {name} in {runtime.Scenes.ActiveScene.Name}.");

    private int RunsStarted() => lines.Messages.Count(l => l.StartsWith("A run of ", StringComparison.Ordinal));

    private static int StoredBalance(GameRuntime runtime) =>
        Helper.Deserialize<SaveState>(runtime.Preferences.GetString(PreferenceKeys.Save)).Diamonds;

    private static void Press(GameRuntime runtime, Key key)
    {
        runtime.Input.QueuePress(key);
        runtime.Advance(Frame);
    }

    private static void Frames(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.Advance(Frame);
        }
    }
}
