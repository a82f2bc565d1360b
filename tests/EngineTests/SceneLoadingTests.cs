/*
 * Drives scene loading through an EngineFixture, whose first scene is "Main" and whose extra
 * scenes follow it in the registry by index. A load is only requested by the call; the building
 * and the switch happen inside StepFrames, so the tests step frames before they look at the active
 * scene, the progress or the clock.
 */
using OrbitRally.Engine.Core;

namespace OrbitRally.Tests.EngineTests;

public class SceneLoadingTests
{
    [Fact]
    public void AsyncProgressClimbsWithTheRealBuildWorkAndStandsAt09UntilTheSwitch()
    {
        var built = 0;
        var fixture = new EngineFixture(_ => { }, ("Big", _ => { }));
        fixture.Runtime.Scenes.Registry.Add(new DelegateSceneDefinition("Slow", scene => Steps(scene)));
        // With no time budget a frame still runs one build step, which makes progress countable:
        // four steps take four frames, and the switch takes a fifth.
        fixture.Runtime.Scenes.LoadBudgetPerFrame = TimeSpan.Zero;
        IEnumerable<float> Steps(Scene scene)
        {
            for (var i = 1; i <= 4; i++)
            {
                scene.CreateObject("part" + i);
                built++;
                yield return i / 4f;
            }
        }

        var load = fixture.Runtime.Scenes.LoadSceneAsync(2)!;
        Assert.Equal(0f, load.Progress);
        var seen = new List<float>();
        for (var frame = 0; frame < 10 && !load.IsDone; frame++)
        {
            fixture.StepFrames(1);
            seen.Add(load.Progress);
        }

        Assert.Equal(4, built);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // Building fills the first nine tenths: step one of four reports 0.25, shown as 0.25 × 0.9
        // = 0.225. Only the switch brings 1.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 1f }, seen.Select(p => MathF.Round(p, 3)));
        Assert.Equal("Slow", fixture.Scene.Name);
        Assert.Equal(4, fixture.Scene.RootObjects.Count);
    }

    [Fact]
    public void RepeatedRequestsForTheSameSceneJoinOneLoadAndSwitchOnce()
    {
        var fixture = new EngineFixture(_ => { }, ("Next", _ => { }));
        var first = fixture.Runtime.Scenes.LoadSceneAsync(1);
        var second = fixture.Runtime.Scenes.LoadSceneAsync(1);
        Assert.Same(first, second);
        fixture.StepFrames(3);
        // Entering "Main" already counted as one switch, so two joined requests may add just one
        // more.
        Assert.Equal(2, fixture.Runtime.Scenes.SwitchCount);
        Assert.Equal("Next", fixture.Scene.Name);
    }

    [Fact]
    public void UnknownScenesAreRefusedWithAWarning()
    {
        var fixture = new EngineFixture(_ => { });
        Assert.Null(fixture.Runtime.Scenes.LoadSceneAsync(9));
        Assert.False(fixture.Runtime.Scenes.LoadScene("Nowhere"));
        fixture.StepFrames(1);
        Assert.Equal("Main", fixture.Scene.Name);
        // One warning for the unknown index, one for the unknown name.
        Assert.Equal(2, fixture.Log.Warnings.Count());
    }

    [Fact]
    public void TimeScaleSurvivesALoadAndTimeSinceLoadRestarts()
    {
        var fixture = new EngineFixture(_ => { }, ("Next", _ => { }));
        fixture.StepFrames(30);
        fixture.Runtime.Time.TimeScale = 0f;
        fixture.Runtime.Scenes.LoadScene("Next");
        fixture.StepFrames(1);
        Assert.Equal(0f, fixture.Runtime.Time.TimeScale);
        Assert.Equal(0d, fixture.Runtime.Time.TimeSinceSceneLoad);

        fixture.Runtime.Time.TimeScale = 1f;
        fixture.StepFrames(6, 0.25f);
        // Six frames of 0.25 s give 1.5 s, counted from the switch and not from the thirty earlier
        // frames.
        Assert.Equal(1.5, fixture.Runtime.Time.TimeSinceSceneLoad, 6);
    }
}
