using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;
using OrbitRally.Tests.Run;

namespace OrbitRally.Tests.Replays;

/// <summary>
/// A run played as the window plays it (uneven frames rounded as the window rounds them, taps of
/// the steering keys, a pause, a lost focus) and watched from its game-over panel, restarted with
/// R, at each speed: the replay ends at the run's own distance, to the bit.
/// </summary>
public sealed class WindowRunReplayTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(2, true)]
    public void A_run_watched_from_its_game_over_and_restarted_replays_to_its_distance_exactly(int speed, bool startedBetweenFrames)
    {
        RunWorld.ResetRunState();
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 35 }, GameScenes.CreateRegistry(), "PlanetSelect", new DebugLog())!;
        // The load takes the same frames however busy the machine is.
        runtime.Scenes.LoadBudgetPerFrame = TimeSpan.FromSeconds(10);
        var jitter = new Random(5);
        var rounding = new FrameStepRounding();
        void HostFrame() => runtime.Advance(rounding.Next(jitter.Next(40) == 0 ? 0.3f : 1f / 240f + (float)jitter.NextDouble() * (1f / 20f - 1f / 240f)));
        void Press(Key key)
        {
            runtime.Input.QueuePress(key);
            HostFrame();
        }

        for (var i = 0; i < 30; i++)
        {
            HostFrame();
        }

        // PLAY on the Earth card has the focus as the screen opens.
        Press(Key.Enter);
        for (var i = 0; i < 600 && runtime.Scenes.ActiveScene.Name != Planets.Earth.SceneName; i++)
        {
            HostFrame();
        }

        for (var frame = 0; frame < 60 * 400 && car1Destroyed.Instance is not { isDeadcheck: true }; frame++)
        {
            runtime.Input.SetKey(Key.Left, frame % 50 < 12);
            runtime.Input.SetKey(Key.Right, frame % 77 > 60);
            runtime.Input.SetKey(Key.P, frame is 400 or 460);
            if (frame is 900 or 950)
            {
                runtime.SetApplicationPaused(frame == 900);
            }

            if (frame == 1000)
            {
                runtime.Input.QueuePress(Key.Enter);
            }

            HostFrame();
        }

        Assert.True(car1Destroyed.Instance!.isDeadcheck, $"The run never ended (paused: {runtime.Scenes.ActiveScene.Find("Pause")?.ActiveSelf}).");
        runtime.Input.SetKey(Key.Left, false);
        runtime.Input.SetKey(Key.Right, false);
        var played = runtime.FindFirst<DistanceCounter>()!.Distance;
        for (var i = 0; i < 60; i++)
        {
            HostFrame();
        }

        // WATCH REPLAY lies under PLAY AGAIN; a replay given on the command line starts between frames.
        var desk = runtime.FindFirst<ReplayDesk>()!;
        if (startedBetweenFrames)
        {
            desk.Watch(runtime.FindFirst<RunRecorder>()!.Recording!.Snapshot(), WatchReplay.ReturnScene);
        }
        else
        {
            Press(Key.Down);
            Press(Key.Enter);
        }

        var viewer = desk.Viewer!;
        for (var i = 0; i < (startedBetweenFrames ? 0 : 100); i++)
        {
            HostFrame();
        }

        // R comes between frames, in a frame long enough for a recorded frame to be due at once.
        if (!startedBetweenFrames)
        {
            runtime.Input.QueuePress(Key.R);
            runtime.Advance(0.05f);
        }
        viewer.SetSpeed(speed);
        for (var i = 0; i < 60 * 600 && !viewer.Finished; i++)
        {
            HostFrame();
        }

        HostFrame();
        Assert.True(viewer.Finished);
        Assert.Equal(played, runtime.FindFirst<DistanceCounter>()!.Distance);
        Assert.True(runtime.Scenes.ActiveScene.Find("ReplayOver")!.ActiveSelf);
    }
}
