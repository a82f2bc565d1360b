using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// A fault inside the game's code, wherever the engine calls it, is a warning naming the
/// component, never a stopped frame; one that repeats every frame is reported once a second.
/// </summary>
public sealed class ComponentFaultTests
{
    public enum Site
    {
        PerFrameStep,
        PhysicsStep,
        Collision,
        TimedTask,
        ButtonClick,
        ButtonPress,
    }

    public static TheoryData<Site, string, int, int> Sites => new()
    {
        // Where the fault is, the hook named in the warning, and the warnings expected in 3 s of faults every frame.
        { Site.PerFrameStep, "per-frame step", 3, 4 },
        { Site.PhysicsStep, "physics step", 3, 4 },
        { Site.TimedTask, "timed task", 3, 4 },
        { Site.ButtonClick, "click", 3, 4 },
        { Site.ButtonPress, "press", 3, 4 },
        // Collision-begin comes once per pair: one fault, one warning.
        { Site.Collision, "collision", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Sites))]
    public void A_fault_is_reported_naming_its_component_and_the_frame_goes_on(Site site, string hook, int fewest, int most)
    {
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var registry = new SceneRegistry().Add("Main", scene => Build(scene, site));
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = registry, Log = log });
        runtime.Scenes.Start("Main");
        var witness = runtime.FindFirst<FrameWitness>()!;
        var button = runtime.FindFirst<Button>();

        const int frames = 180;
        for (var frame = 0; frame < frames; frame++)
        {
            if (button is not null)
            {
                // A tap on the button in every frame: down in one half, up over it in the other.
                runtime.Input.SetPointer(new Vector2(640, 360), frame % 2 == 0);
            }

            runtime.Frame(1f / 60f);
        }

        Assert.Equal(frames, witness.Frames);
        // The task started in the first frame's set-up resumes in every later one.
        Assert.Equal(frames - 1, witness.TasksAfterUi);
        // The log folds the once-a-second reports, which are all the same line, into one and a count.
        log.Flush();
        var report = Assert.Single(sink.Warnings, w => w.Contains("on 'faulty' failed in its " + hook));
        Assert.Contains("InvalidOperationException: broken on purpose", report);
        var reports = 1 + sink.Warnings.Skip(1).Sum(FoldedCount);
        Assert.InRange(reports, fewest, most);
        Assert.Equal(reports == 1 ? 1 : 2, sink.Warnings.Count());
        if (site == Site.PhysicsStep)
        {
            // The hooks after the broken one still ran in every step.
            Assert.Equal(runtime.Time.PhysicsStepCount, runtime.FindFirst<StepWitness>()!.Steps);
        }

        if (site is Site.ButtonClick or Site.ButtonPress)
        {
            // Every tap still reached the handler: the routing never stuck on the broken button.
            Assert.Equal(frames / 2, runtime.FindFirst<Faulty>()!.Calls);
            Assert.False(button!.IsHeld);
        }
    }

    /// <summary>N for a "… repeated N times" line.</summary>
    internal static int FoldedCount(string line) =>
        line.StartsWith("… repeated ", StringComparison.Ordinal) ? int.Parse(line.Split(' ')[2]) : 0;

    private static void Build(Scene scene, Site site)
    {
        scene.CreateObject("witness").AddComponent<FrameWitness>();
        var faulty = scene.CreateObject("faulty");
        var fault = faulty.AddComponent<Faulty>();
        fault.Site = site;
        switch (site)
        {
            case Site.Collision:
                faulty.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
                var ball = scene.CreateObject("ball");
                ball.Transform.Position = new Vector3(0, 3, 0);
                ball.AddComponent<RigidBody>();
                ball.AddComponent<SphereCollider>();
                break;
            case Site.PhysicsStep:
                scene.CreateObject("after").AddComponent<StepWitness>();
                break;
            case Site.ButtonClick or Site.ButtonPress:
                var button = faulty.AddComponent<Button>();
                button.Stretch();
                if (site == Site.ButtonClick)
                {
                    button.Clicked += fault.Fail;
                }
                else
                {
                    button.Pressed += fault.Fail;
                }

                break;
        }
    }

    private sealed class Faulty : Component
    {
        public Site Site;

        public int Calls;

        public void Fail()
        {
            Calls++;
            throw new InvalidOperationException("broken on purpose");
        }

        protected internal override void OnFrame()
        {
            switch (Site)
            {
                case Site.PerFrameStep:
                    Fail();
                    break;
                case Site.TimedTask:
                    StartTask(FailNextFrame());
                    break;
            }
        }

        protected internal override void OnPhysicsStep()
        {
            if (Site == Site.PhysicsStep)
            {
                Fail();
            }
        }

        protected internal override void OnCollisionBegin(Collision collision) => Fail();

        private IEnumerator<Wait> FailNextFrame()
        {
            yield return Wait.NextFrame;
            Fail();
        }
    }

    /// <summary>Counts its frames and, through a task, that the frame got past the UI and the hooks.</summary>
    private sealed class FrameWitness : Component
    {
        public int Frames;

        public int TasksAfterUi;

        protected internal override void OnSetUp() => StartTask(CountEveryFrame());

        protected internal override void OnFrame() => Frames++;

        private IEnumerator<Wait> CountEveryFrame()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                TasksAfterUi++;
            }
        }
    }

    /// <summary>A physics-step hook that comes after the broken one.</summary>
    private sealed class StepWitness : Component
    {
        public long Steps;

        protected internal override void OnPhysicsStep() => Steps++;
    }
}
