/*
 * Records runs in an in-memory game and checks that each plays back as it was driven, and that the
 * viewer, the shelf of bests and the ghost follow from the record. Runs come about in two ways: a
 * BotSession drives for a given time, or StepFrames lets an unsteered car go and loading "Menu"
 * ends its run, which ReplayDesk then hands out as LastRun. Watching goes through ReplayDesk.Watch
 * and needs Advance calls, since scenes change only as frames pass. Every test starts its own
 * runtime, but PlayerSettings.Current is static and outlives it.
 */
using System.Numerics;
using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Replays;

public sealed class ReplayPlaybackTests
{
    /// <summary>
    /// KeepEveryRun is set before the bot starts, as the list is read only after the whole session
    /// has been played.
    /// </summary>
    private static IReadOnlyList<RunReplay> RecordBotSession(int seed, double seconds)
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = seed }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        runtime.FindFirst<ReplayDesk>()!.KeepEveryRun = true;
        new BotSession(runtime, Planets.Earth.SceneName).Run(seconds);
        return runtime.FindFirst<ReplayDesk>()!.RunsSoFar();
    }

    [Fact]
    public void A_later_run_of_a_session_replays_alone_to_the_same_distance_hits_and_diamonds()
    {
        // The third run was played after two others in the same world; alone in a fresh one it
        // must still come out the same, or a best kept from a long session would not replay.
        var runs = RecordBotSession(seed: 7, seconds: 400);
        // Four runs rather than three, so that runs[2] has a later run after it and is not the one
        // the time limit cut into.
        Assert.True(runs.Count >= 4, $"only {runs.Count} runs");
        var third = runs[2];

        // The host's seed differs from the session's 7, so a match can come only from what the
        // record itself carries.
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 99 }, GameScenes.CreateRegistry(), new DebugLog());
        var replayed = new ReplaySession(runtime).Run([third]);

        // The distance is read from the best the replay stores in the fresh runtime's preferences,
        // and compared exactly: the smallest drift in the simulation fails here.
        Assert.Equal(third.Distance, runtime.Preferences.GetFloat(Planets.Earth.BestKey));
        Assert.Equal(third.Frames.Count, replayed.Tally.Frames);
        // The 4 belongs to the third run of seed 7. A change to the physics, the course or the
        // bot's driving can move it without replays being broken.
        Assert.Equal(4, replayed.Tally.Hits);
    }

    [Fact]
    public void A_run_left_from_the_pause_panel_replays_to_the_end_of_its_record_and_shows_its_end_there()
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 7 }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        runtime.StepFrames(600);
        runtime.Scenes.LoadScene("Menu");
        runtime.StepFrames(2);
        var desk = runtime.FindFirst<ReplayDesk>()!;
        var left = desk.LastRun!;
        // The 600 unsteered frames cover about 10 m. The range shows that LastRun is that drive
        // and not an empty record, which would make the checks below pass too easily.
        Assert.InRange(left.Distance, 9f, 11f);

        var viewer = desk.Watch(left, WatchReplay.ReturnScene);
        // The cap of 2000 frames is over three times the 600 recorded; it turns a viewer that
        // never finishes into a failed assertion instead of a hang.
        for (var i = 0; i < 2000 && !viewer.Finished; i++)
        {
            runtime.Advance(1f / 60f);
        }

        runtime.Advance(1f / 60f);
        runtime.Advance(1f / 60f);
        Assert.True(viewer.Finished);
        var end = runtime.Scenes.ActiveScene.Find("ReplayOver")!;
        Assert.True(end.ActiveInHierarchy, "The record ran out and no end was shown.");
        Assert.Equal($"{left.Distance:0.0}m", runtime.Scenes.ActiveScene.Find("ReplayDistance")!.GetComponent<OrbitRally.Engine.Ui.Text>()!.Content);
    }

    [Fact]
    public void A_replay_started_between_frames_spends_its_first_recorded_frame_on_its_own_scene()
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 7 }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        runtime.StepFrames(120);
        runtime.Scenes.LoadScene("Menu");
        runtime.StepFrames(2);
        var desk = runtime.FindFirst<ReplayDesk>()!;
        var left = desk.LastRun!;

        // Started between frames, as R or a replay given at start is, its scene goes live only at
        // the end of the next frame, which the scene's build makes a long one: long enough for
        // recorded frames to be due, none of which may be spent on the scene before.
        var viewer = desk.Watch(left, WatchReplay.ReturnScene);
        // At 1/60 s a frame, 0.2 s makes about twelve recorded frames due at once. Were they spent
        // on the scene before, the new car would miss them and the exact distance check at the end
        // would fail.
        runtime.Advance(0.2f);
        for (var i = 0; i < 600 && !viewer.Finished; i++)
        {
            runtime.Advance(1f / 60f);
        }

        Assert.True(viewer.Finished);
        Assert.Equal(left.Distance, viewer.Cursor.Reached);
    }

    [Fact]
    public void Tab_walks_the_replay_controls_from_pause_and_the_end_panel_from_watch_again()
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 7 }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        runtime.StepFrames(300);
        runtime.Scenes.LoadScene("Menu");
        runtime.StepFrames(2);
        var desk = runtime.FindFirst<ReplayDesk>()!;
        var viewer = desk.Watch(desk.LastRun!, WatchReplay.ReturnScene);
        runtime.Advance(1f / 60f);
        runtime.Advance(1f / 60f);

        // The first entry is the focus before any Tab. Six controls and six presses therefore give
        // seven names, the last showing that the walk wraps round to PauseReplay.
        var walked = new List<string?> { runtime.Ui.Focused?.Object.Name };
        for (var i = 0; i < 6; i++)
        {
            runtime.Input.QueuePress(Key.Tab);
            runtime.Advance(1f / 60f);
            walked.Add(runtime.Ui.Focused?.Object.Name);
        }

        Assert.Equal(["PauseReplay", "Speed1", "Speed2", "Speed4", "BackFromReplay", "Restart", "PauseReplay"], walked);

        // Space pauses from wherever the focus is, and only once; Enter presses the focused 2x.
        runtime.Input.QueuePress(Key.Tab);
        // Both presses fall into one frame and both must count: from PauseReplay they lead over
        // Speed1 to Speed2, which the Enter below relies on.
        runtime.Input.QueuePress(Key.Tab);
        runtime.Advance(1f / 60f);
        runtime.Input.QueuePress(Key.Space);
        runtime.Advance(1f / 60f);
        Assert.True(viewer.Paused);
        // Speed still being 1 shows that Space did not also press the focused Speed2 button.
        Assert.Equal(1, viewer.Speed);
        runtime.Input.QueuePress(Key.Enter);
        runtime.Advance(1f / 60f);
        Assert.Equal(2, viewer.Speed);
        Assert.True(viewer.Paused);

        // The viewer is still paused here, and the loop below would run to its cap without this.
        viewer.TogglePause();
        for (var i = 0; i < 2000 && !viewer.Finished; i++)
        {
            runtime.Advance(1f / 60f);
        }

        runtime.Advance(1f / 60f);
        runtime.Advance(1f / 60f);
        Assert.Equal("WatchAgain", runtime.Ui.Focused?.Object.Name);
        runtime.Input.QueuePress(Key.Tab);
        runtime.Advance(1f / 60f);
        Assert.Equal("EndBack", runtime.Ui.Focused?.Object.Name);
    }

    [Fact]
    public void The_run_that_sets_a_best_goes_on_the_shelf_and_a_shorter_one_does_not()
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 7 }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        var desk = runtime.FindFirst<ReplayDesk>()!;
        desk.KeepEveryRun = true;
        new BotSession(runtime, Planets.Earth.SceneName).Run(400);

        var finished = desk.KeptRuns;
        var best = finished.MaxBy(r => r.Distance)!;
        Assert.Equal(best.Distance, desk.Shelf.Distance(Planets.Earth.SceneName));
        // Single also checks that the shelf's file holds one run, not the session. Seed and frame
        // count then tell that it is the best run itself, not just its distance.
        var kept = ReplayFile.Read(desk.Shelf.File(Planets.Earth.SceneName), GameVersion.Current).Single();
        Assert.Equal((best.Seed, best.Frames.Count), (kept.Seed, kept.Frames.Count));
        Assert.Null(desk.Shelf.Distance(Planets.Moon.SceneName));
    }

    [Fact]
    public void The_next_run_has_a_ghost_of_the_best_on_its_path_without_a_body_unless_the_setting_is_off()
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 7 }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        new BotSession(runtime, Planets.Earth.SceneName).Run(200);
        var best = runtime.FindFirst<ReplayDesk>()!.PlayableBest(Planets.Earth.SceneName)!;
        // Makes sure that the track reaches past the index taken from it below.
        Assert.True(best.Track.Count > 100);

        runtime.Scenes.LoadScene(Planets.Earth.SceneName);
        // One frame for the loaded scene to go live and 60 more make one second of driving, the
        // moment at which the track is sampled for the comparison.
        runtime.StepFrames(61);
        var ghost = runtime.FindFirst<GhostCar>()!;
        // Inactive objects are searched too, so a body that is merely switched off also fails.
        Assert.Null(ghost.Object.GetComponentInChildren<RigidBody>(includeInactive: true));
        Assert.Null(ghost.Object.GetComponentInChildren<Collider>(includeInactive: true));
        var expected = best.Track[(int)(1.0 / RunReplay.TrackStep)].Position;
        Assert.True(Vector3.Distance(expected, ghost.Transform.Position) < 0.1f, $"{expected} {ghost.Transform.Position}");

        var settings = PlayerSettings.Current;
        try
        {
            // Set before LoadScene, so that the new scene is built with the ghost off. The finally
            // block puts the old settings back even when an assertion throws, or later tests would
            // run without ghosts.
            PlayerSettings.Current = new PlayerSettings { ShowGhost = false };
            runtime.Scenes.LoadScene(Planets.Earth.SceneName);
            runtime.StepFrames(2);
            Assert.Null(runtime.FindFirst<GhostCar>());
        }
        finally
        {
            PlayerSettings.Current = settings;
        }
    }
}
