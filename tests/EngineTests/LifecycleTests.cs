/*
 * Checks when the runtime calls a component's hooks, and when activation, enabling, destruction or
 * a scene change takes effect. The tests build a small scene through EngineFixture, mostly let a
 * Recorder write its hooks into a journal, step some frames and compare what was written. Physics
 * entries are filtered out where the frame length does not fix their number.
 */
using OrbitRally.Engine.Core;

namespace OrbitRally.Tests.EngineTests;

public class LifecycleTests
{
    [Fact]
    public void NewSceneRunsEveryCreationStepBeforeAnySetUpAndEverySetUpBeforeTheFirstStep()
    {
        var journal = new List<string>();
        var fixture = new EngineFixture(scene =>
        {
            foreach (var label in new[] { "a", "b" })
            {
                var r = scene.CreateObject(label).AddComponent<Recorder>();
                // Set after AddComponent and still in time for OnCreate, because the creation
                // steps of a scene under construction run later than this code.
                r.Label = label;
                r.Journal = journal;
            }
        });

        Assert.Equal(new[] { "a:create", "b:create" }, journal);
        // One frame of 0.02 s holds exactly one physics step, which runs before the per-frame
        // hooks.
        fixture.StepFrames(1, 0.02f);
        Assert.Equal(new[] { "a:create", "b:create", "a:setup", "b:setup", "a:physics", "b:physics", "a:frame", "b:frame" }, journal);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrameAndTwiceIsHarmless()
    {
        SceneObject? target = null;
        var fixture = new EngineFixture(scene => target = scene.CreateObject("target"));
        var journal = new List<string>();
        var recorder = target!.AddComponent<Recorder>();
        recorder.Journal = journal;
        fixture.StepFrames(1);

        target.Destroy();
        target.Destroy();
        // Destroy hides the object from lookups at once, but it counts as alive until the frame
        // ends, so the next StepFrames is what removes it.
        Assert.True(target.IsAlive());
        Assert.True(target.IsPendingDestroy);
        Assert.Null(fixture.Runtime.FindFirst<Recorder>());

        fixture.StepFrames(1);
        Assert.False(target.IsAlive());
        Assert.False(recorder.IsAlive);
        // The entry searched for is ":destroyed", from a recorder with an empty label; finding it
        // once shows that the second Destroy ran no second hook.
        Assert.Single(journal, "destroyed".Insert(0, ":"));
        Assert.DoesNotContain(target, fixture.Scene.RootObjects);
    }

    [Fact]
    public void ActivationMakesComponentsFindableAtOnceAndSetsThemUpBeforeTheirFirstFrame()
    {
        SceneObject? sleeper = null;
        var journal = new List<string>();
        var fixture = new EngineFixture(scene =>
        {
            sleeper = scene.CreateObject("sleeper");
            var r = sleeper.AddComponent<Recorder>();
            r.Journal = journal;
            // Made inactive before the creation steps run, so not even OnCreate reaches it until
            // activation.
            sleeper.SetActive(false);
        });
        fixture.StepFrames(2);
        Assert.Empty(journal);
        Assert.Null(fixture.Runtime.FindFirst<Recorder>());

        sleeper!.SetActive(true);
        Assert.NotNull(fixture.Runtime.FindFirst<Recorder>());
        Assert.Equal(new[] { ":create" }, journal);

        fixture.StepFrames(1);
        // A frame of 1/60 s is shorter than the 0.02 s step, so whether a physics entry falls into
        // it depends on the time left over from earlier frames.
        Assert.Equal(new[] { ":create", ":setup", ":frame" }, journal.Where(l => l != ":physics"));
    }

    [Fact]
    public void ADisabledComponentGetsNoFrameAndWaitsForItsSetUpUntilEnabled()
    {
        Recorder? recorder = null;
        var journal = new List<string>();
        var fixture = new EngineFixture(scene =>
        {
            recorder = scene.CreateObject("o").AddComponent<Recorder>();
            recorder.Journal = journal;
            // Unlike a component on an inactive object, a disabled one still gets OnCreate; its
            // set-up, physics and frame hooks are held back.
            recorder.Enabled = false;
        });
        fixture.StepFrames(3);
        Assert.Equal(new[] { ":create" }, journal);

        Assert.DoesNotContain(":physics", journal);

        recorder!.Enabled = true;
        fixture.StepFrames(1);
        Assert.Equal(new[] { ":create", ":setup", ":frame" }, journal.Where(l => l != ":physics"));
    }

    [Fact]
    public void AFaultInOneComponentIsLoggedOnceASecondAndTheOthersRunOn()
    {
        var journal = new List<string>();
        var fixture = new EngineFixture(scene =>
        {
            scene.CreateObject("broken").AddComponent<ThrowsEveryFrame>();
            var r = scene.CreateObject("fine").AddComponent<Recorder>();
            r.Journal = journal;
        });

        fixture.StepFrames(120, 1f / 60f);
        Assert.Equal(120, journal.Count(l => l == ":frame"));
        // The once-a-second reports are the same line, which the log folds into one and a count.
        fixture.Runtime.Log.Flush();
        var report = Assert.Single(fixture.Log.Warnings, w => w.Contains("ThrowsEveryFrame on 'broken'"));
        Assert.Contains("per-frame step", report);
        // 120 frames are two seconds, so two or three reports fall due, depending on the last
        // one's timing. The written line counts as 1, and the folded repeats are added to it.
        Assert.InRange(1 + fixture.Log.Warnings.Sum(Reliability.ComponentFaultTests.FoldedCount), 2, 3);
    }

    [Fact]
    public void ApplicationPauseReachesEveryLiveComponentWithItsFlag()
    {
        var journal = new List<string>();
        var fixture = new EngineFixture(scene =>
        {
            var r = scene.CreateObject("o").AddComponent<Recorder>();
            r.Journal = journal;
        });
        fixture.StepFrames(1);
        fixture.Runtime.SetApplicationPaused(true);
        fixture.Runtime.SetApplicationPaused(false);
        Assert.Equal(new[] { ":pause:True", ":pause:False" }, journal.Where(l => l.Contains("pause")));
    }

    [Fact]
    public void ObjectsThatSurviveSceneChangesKeepTheirComponentsAcrossALoad()
    {
        SceneObject? keeper = null;
        var fixture = new EngineFixture(
            scene =>
            {
                keeper = scene.CreateObject("keeper");
                keeper.AddComponent<Recorder>();
                // Disabled so that it does not throw; it serves as a kind that occurs only in the
                // scene being left.
                scene.CreateObject("local").AddComponent<ThrowsEveryFrame>().Enabled = false;
            },
            ("Other", _ => { }));
        keeper!.SurviveSceneChanges();

        Assert.True(fixture.Runtime.Scenes.LoadScene("Other"));
        // LoadScene only asks for the change; the switch comes at the end of a frame, so one must
        // pass before the checks.
        fixture.StepFrames(1);

        Assert.Equal("Other", fixture.Scene.Name);
        Assert.NotNull(fixture.Runtime.FindFirst<Recorder>());
        Assert.Null(fixture.Runtime.FindFirst<ThrowsEveryFrame>());
        Assert.True(keeper.IsAlive());
    }

    private sealed class ThrowsEveryFrame : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
