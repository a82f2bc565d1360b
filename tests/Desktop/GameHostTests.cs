using OrbitRally.Desktop.Host;
using OrbitRally.Desktop.Input;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Desktop;

/// <summary>The one host every mode drives: a frame's duties in their order, the player's bindings in every mode, and where a session ends.</summary>
public sealed class GameHostTests
{
    /// <summary>
    /// Fixed at a sixtieth of a second, so half a second of game time is 30 frames.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>Notes each duty as it runs; the engine frame notes itself through a component of the scene.</summary>
    private sealed class Journal
    {
        public List<string> Entries { get; } = new();

        public void Note(string entry) => Entries.Add(entry);
    }

    private sealed class EngineFrameProbe : Component
    {
        public Journal? Journal { get; set; }

        /// <summary>
        /// Latched with |=, so a press seen in one frame is still known after later frames without
        /// it.
        /// </summary>
        public bool BackSeen { get; private set; }

        protected internal override void OnFrame()
        {
            Journal?.Note("engine");
            BackSeen |= Runtime.Input.BackPressed;
        }
    }

    private sealed class Devices(Journal journal) : IInputSource
    {
        public void Read(InputState input) => journal.Note("devices");
    }

    private sealed class Plugin(Journal journal, string name) : IFramePlugin
    {
        /// <summary>
        /// The default is out of reach, so a plugin ends the session only when a test asks for it.
        /// </summary>
        public int FinishAfter { get; init; } = int.MaxValue;

        private int frames;

        public void BeforeFrame(GameRuntime runtime) => journal.Note($"{name} before");

        public void AfterFrame(GameRuntime runtime)
        {
            frames++;
            journal.Note($"{name} after");
        }

        public void Drawn(GameRuntime runtime, IFramePicture picture) => journal.Note($"{name} drawn");

        /// <summary>
        /// The count rises in AfterFrame, so this turns true during the frame that reaches the
        /// limit, and that frame is still drawn and presented.
        /// </summary>
        public bool Finished => frames >= FinishAfter;
    }

    private sealed class Sink(Journal journal) : IFrameSink
    {
        public bool Closed { get; set; }

        /// <summary>
        /// One entry for each presented frame: whether the host called it the last.
        /// </summary>
        public List<bool> Shown { get; } = new();

        public void Draw(GameRuntime runtime) => journal.Note("draw");

        public void Present(bool last)
        {
            Shown.Add(last);
            journal.Note("present");
        }

        public bool Save(string path) => true;
    }

    private sealed class Report(Journal journal) : IFrameReport
    {
        public void AfterInput(InputState input) => journal.Note("report input");

        public void Shown(GameRuntime runtime) => journal.Note("report shown");
    }

    /// <summary>
    /// The probe is created by the scene's builder, so it exists only after Scenes.Start; the
    /// journal is handed over then. Tests that don't check the engine's place in the order leave it
    /// null.
    /// </summary>
    private static (GameRuntime Runtime, EngineFrameProbe Probe) Start(Journal? journal = null)
    {
        EngineFrameProbe? probe = null;
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add("Probe", s => probe = s.CreateObject("probe").AddComponent<EngineFrameProbe>()) });
        runtime.Scenes.Start("Probe");
        probe!.Journal = journal;
        return (runtime, probe);
    }

    [Fact]
    public void A_frame_runs_input_bindings_engine_sound_drawing_and_report_in_that_order()
    {
        var journal = new Journal();
        var (runtime, _) = Start(journal);
        var sink = new Sink(journal);
        var host = new GameHost(runtime, new SteppedClock(Step), new Plugin(journal, "script"), new Plugin(journal, "meter"))
        {
            Devices = new Devices(journal),
            Audio = () => journal.Note("audio"),
            Sink = sink,
            Report = new Report(journal),
        };

        // No end has been set or reached, so the host must answer false.
        Assert.False(host.RunFrame());

        // Two plugins are needed to show the nesting: they run in the given order before the
        // engine and when drawn, but in reverse after it, so the second sits closest around the
        // engine and the sound.
        Assert.Equal(
            ["devices", "report input", "script before", "meter before", "engine", "audio", "meter after", "script after", "draw", "script drawn", "meter drawn", "present", "report shown"],
            journal.Entries);
    }

    /// <summary>A back key the player chose works headless, with the bot and in a replay too, not only in the window.</summary>
    [Fact]
    public void The_players_own_back_key_goes_back_with_no_window_too()
    {
        // The current settings are static; without the restore in finally, later tests would run
        // with Backspace bound.
        var before = PlayerSettings.Current;
        try
        {
            var settings = new PlayerSettings();
            Assert.Null(settings.Keys.Bind(GameAction.Back, 0, Key.Backspace));
            PlayerSettings.Current = settings;
            var (runtime, probe) = Start();

            // The press is queued after the frame's devices are read, so a second frame is allowed
            // for it to reach the probe.
            new GameHost(runtime, new SteppedClock(Step), new PressOnce(Key.Backspace)) { FrameLimit = 2 }.Run();

            Assert.True(probe.BackSeen, "The chosen back key was not a back key in a host with no window.");
        }
        finally
        {
            PlayerSettings.Current = before;
        }
    }

    /// <summary>
    /// Queues the key in the first frame only; the duties it leaves out fall to the interface's
    /// defaults.
    /// </summary>
    private sealed class PressOnce(Key key) : IFramePlugin
    {
        private bool pressed;

        public void BeforeFrame(GameRuntime runtime)
        {
            if (!pressed)
            {
                runtime.Input.QueuePress(key);
                pressed = true;
            }
        }
    }

    /// <summary>
    /// Public because it is a parameter of a public test method, which may not use a less
    /// accessible type.
    /// </summary>
    public enum Ending
    {
        FrameLimit,
        GameTime,
        PluginDone,
        QuitAsked,
        WindowClosed,
    }

    /// <summary>Each way a session ends, the frames it ran and the game time it reached; only its last frame is shown as the last.</summary>
    [Theory]
    [InlineData(Ending.FrameLimit, 5)]
    [InlineData(Ending.GameTime, 30)]
    [InlineData(Ending.PluginDone, 4)]
    [InlineData(Ending.QuitAsked, 7)]
    [InlineData(Ending.WindowClosed, 0)]
    public void A_session_ends_on_the_frame_that_reaches_its_end(Ending ending, int frames)
    {
        var journal = new Journal();
        var (runtime, _) = Start();
        var sink = new Sink(journal) { Closed = ending == Ending.WindowClosed };
        // Ends that are not under test are put out of reach, and the limit of 100 frames still
        // stops the run if the expected end fails to come.
        var host = new GameHost(runtime, new SteppedClock(Step), new Plugin(journal, "p") { FinishAfter = ending == Ending.PluginDone ? frames : int.MaxValue }, new QuitAt(ending == Ending.QuitAsked ? frames : int.MaxValue))
        {
            Sink = sink,
            FrameLimit = ending == Ending.FrameLimit ? frames : 100,
            QuitAfterGameSeconds = ending == Ending.GameTime ? 0.5 : null,
        };

        host.Run();

        Assert.Equal(frames, host.Frames);
        // Four frames expect false, false, false, true. With the window closed from the start the
        // list is empty: nothing is presented at all.
        Assert.Equal(Enumerable.Range(1, frames).Select(n => n == frames), sink.Shown);
        if (ending == Ending.GameTime)
        {
            // Adding up float steps need not land exactly on 0.5, so the test asks that this frame
            // reached it and the one before had not.
            Assert.True(runtime.Time.Time >= 0.5 && runtime.Time.Time - Step < 0.5, $"ended at {runtime.Time.Time} s of game time");
        }
    }

    private sealed class QuitAt(int frame) : IFramePlugin
    {
        private int frames;

        /// <summary>
        /// The request comes after the engine's part of the frame, so frame 7 is still presented,
        /// as the last one.
        /// </summary>
        public void AfterFrame(GameRuntime runtime)
        {
            if (++frames >= frame)
            {
                runtime.RequestQuit();
            }
        }
    }
}
