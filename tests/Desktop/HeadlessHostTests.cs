/*
 * Runs the headless host in-process and checks its exit code, its log and the frames the game saw.
 * Run forces headless mode and gives the host a log it can read back; scenes from Probes hold a
 * FrameProbe that records time and steering keys each frame and may ask to quit. The last test
 * starts the game's real scenes instead and expects a run without warnings.
 */
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Desktop.Modes;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Desktop;

public sealed class HeadlessHostTests
{
    private sealed class FrameProbe : Component
    {
        /// <summary>
        /// Static because the host builds the scene and its probe itself, leaving a test no
        /// instance to hold. Run has to clear it before each run.
        /// </summary>
        public static readonly List<(float Delta, bool Right, bool Left)> Frames = new();

        public int QuitAfter { get; set; } = int.MaxValue;

        protected internal override void OnFrame()
        {
            Frames.Add((Runtime.Time.UnscaledDeltaTime, Runtime.Input.IsDown(Key.Right), Runtime.Input.IsDown(Key.Left)));
            if (Frames.Count >= QuitAfter)
            {
                Runtime.RequestQuit();
            }
        }
    }

    /// <summary>
    /// With no scene named, the run starts in First, so the quit limit passed here applies; Second
    /// keeps its own limit of 3.
    /// </summary>
    private static SceneRegistry Probes(int quitAfter = int.MaxValue) => new SceneRegistry()
        .Add("First", s => s.CreateObject("probe").AddComponent<FrameProbe>().QuitAfter = quitAfter)
        .Add("Second", s => s.CreateObject("probe").AddComponent<FrameProbe>().QuitAfter = 3);

    private static (int Exit, MemoryLogSink Log) Run(HostOptions options, SceneRegistry scenes)
    {
        FrameProbe.Frames.Clear();
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (HeadlessHost.Run(options with { Headless = true }, scenes, log), sink);
    }

    [Fact]
    public void Runs_the_asked_number_of_fixed_frames_holding_the_steering_key()
    {
        var (exit, _) = Run(new HostOptions { Frames = 12, Hold = SteeringHold.Right }, Probes());

        Assert.Equal(ExitCodes.Ok, exit);
        Assert.Equal(12, FrameProbe.Frames.Count);
        // Compared exactly: each step must be 1/60 s as a float, with no wall-clock time leaking
        // in.
        Assert.All(FrameProbe.Frames, f => Assert.Equal((1f / 60f, true, false), f));
    }

    [Fact]
    public void Stops_when_the_game_asks_to_quit_and_starts_at_the_named_scene()
    {
        Assert.Equal(ExitCodes.Ok, Run(new HostOptions { Frames = 100 }, Probes(quitAfter: 5)).Exit);
        Assert.Equal(5, FrameProbe.Frames.Count);

        // First would run all 100 frames here, so a count of 3 can only come from Second.
        Assert.Equal(ExitCodes.Ok, Run(new HostOptions { Frames = 100, SceneName = "Second" }, Probes()).Exit);
        Assert.Equal(3, FrameProbe.Frames.Count);
    }

    [Fact]
    public void An_unknown_scene_is_named_in_the_log_with_the_scenes_there_are()
    {
        var (exit, log) = Run(new HostOptions { Frames = 1, SceneName = "Nowhere" }, Probes());

        Assert.Equal(ExitCodes.NoSuchScene, exit);
        Assert.Contains(log.Warnings, w => w.Contains("'Nowhere'") && w.Contains("First, Second"));
        // An unknown name must end the run before a single frame, not fall back to another scene.
        Assert.Empty(FrameProbe.Frames);
    }

    [Fact]
    public void The_build_starts_headless_without_faults()
    {
        var (exit, log) = Run(new HostOptions { Frames = 120, Seed = 3 }, GameScenes.CreateRegistry());

        Assert.Equal(ExitCodes.Ok, exit);
        Assert.Empty(log.Warnings);
    }
}
