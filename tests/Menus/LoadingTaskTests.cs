/*
 * Exercises LoadingTask on its own, against a fake host, and through the components that start
 * loads: loadingBar, AndroidBackpress and LoadPlanetMoon. The runtime tests build a "Start" scene
 * through MenuFixture, run one frame, then trigger a load and step further frames by hand. The
 * fixture sets the load budget to zero, so each frame advances "Level" by one build step and the
 * tests can expect exact percentages and a known number of frames. Results are read from the
 * loading panel, the pending loads, the task count and the log.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Menus;

namespace OrbitRally.Tests.Menus;

public sealed class LoadingTaskTests
{
    /// <summary>
    /// The expected fraction is progress / 0.9 held to 0..1: 0.45 gives 0.5, 1 gives 1 rather than
    /// 1.11, and -0.5 gives 0. The 0.8991 row comes to 0.999 and must read 99%, because the
    /// percentage is cut, not rounded.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(0.8991f, 0.999f, "99%")]
    [InlineData(-0.5f, 0f, "0%")]
    public void Display_shows_progress_over_the_built_mark_as_bar_and_whole_percent(float progress, float fraction, string text)
    {
        var host = new FakeHost();
        var task = new LoadingTask(host, 0);

        task.ShowProgress(progress);

        // The division is inexact in float, so the bar gets a small tolerance; the text must match
        // exactly.
        Assert.Equal(fraction, host.slider.Value, 0.0001f);
        Assert.Equal(text, host.loadingText.Content);
    }

    [Theory]
    [InlineData(0.999f, 99)]
    [InlineData(0.5f, 50)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    public void Whole_percent_drops_the_fraction(float fraction, int percent) =>
        Assert.Equal(percent, LoadingTask.WholePercentOf(fraction));

    [Fact]
    public void Display_keeps_its_text_while_the_percentage_stands()
    {
        var host = new FakeHost();
        var task = new LoadingTask(host, 0);
        task.ShowProgress(0.45f);
        var shown = host.loadingText.Content;

        // 0.4501 / 0.9 is about 0.5001, still 50 once cut. Assert.Same compares references, so
        // setting an equal but newly built string would fail.
        task.ShowProgress(0.4501f);

        Assert.Same(shown, host.loadingText.Content);
    }

    [Fact]
    public void A_load_shows_the_panel_and_first_progress_inside_the_call_then_climbs_and_switches()
    {
        loadingBar host = null!;
        var fixture = MenuFixture.Start((scene, f) =>
        {
            var panel = f.CreatePanel(scene);
            host = scene.CreateObject("Loader").AddComponent<loadingBar>();
            panel.Wire(host);
        });
        fixture.Runtime.Frame(0.02f);
        // Leftover values are planted so that the reset to 0% can only come from the load.
        fixture.Panel.Text.Content = "stale";
        fixture.Panel.Slider.Value = 0.7f;

        host.loadLevel(MenuFixture.LevelIndex);

        // No frame has run since loadLevel, so the panel and the first progress must be set inside
        // the call itself.
        Assert.True(fixture.Panel.Panel.ActiveSelf);
        Assert.Equal("0%", fixture.Panel.Text.Content);
        Assert.Equal(0f, fixture.Panel.Slider.Value);

        var shown = new List<string>();
        // The frame limit makes a load that never arrives fail on the scene name below instead of
        // looping for good. The text is read after each frame, so the last entry belongs to the
        // frame that switched scenes.
        for (var frame = 0; frame < 20 && fixture.ActiveSceneName == "Start"; frame++)
        {
            fixture.Runtime.Frame(0.02f);
            shown.Add(fixture.Panel.Text.Content);
        }

        Assert.Equal("Level", fixture.ActiveSceneName);
        // The engine's 0.9 × 0.75 rounds a hair low in float, and the percentage drops fractions.
        Assert.Equal(new[] { "0%", "25%", "50%", "74%", "100%" }, shown);
        Assert.Equal(1f, fixture.Panel.Slider.Value);
        fixture.Runtime.Frame(0.02f);
        Assert.Equal(0, fixture.Runtime.Tasks.Count);
        Assert.Empty(fixture.Faults);
    }

    [Fact]
    public void Hosts_started_while_paused_set_the_time_scale_to_one_and_the_load_still_runs()
    {
        var preferences = new MemoryPreferences();
        // 100 is over the Moon's threshold of 75.55. A locked planet would start no load and leave
        // the time scale alone.
        preferences.SetFloat("BestOnEarth", 100f);
        var starts = new List<Action>();
        var fixture = MenuFixture.Start(
            (scene, f) =>
            {
                var panel = f.CreatePanel(scene);
                var bar = scene.CreateObject("Bar").AddComponent<loadingBar>();
                var back = scene.CreateObject("Back").AddComponent<AndroidBackpress>();
                var moon = scene.CreateObject("Moon").AddComponent<LoadPlanetMoon>();
                moon.moonButton = scene.CreateObject("MoonButton").AddComponent<PulseAnimation>();
                moon.helpimg = scene.CreateObject("MoonHelpImage");
                panel.Wire(bar);
                panel.Wire(back);
                panel.Wire(moon);
                starts.Add(() => bar.loadLevel(MenuFixture.LevelIndex));
                starts.Add(() => back.loadLevel(MenuFixture.LevelIndex));
                starts.Add(() => moon.loadLevel(MenuFixture.LevelIndex));
            },
            preferences: preferences);
        fixture.Runtime.Frame(0.02f);

        foreach (var start in starts)
        {
            // The clock is stopped again before each start, so every host has to set the scale
            // itself and cannot pass on the work of the one before.
            fixture.Runtime.Time.TimeScale = 0f;
            start();
            Assert.Equal(1f, fixture.Runtime.Time.TimeScale);
        }

        // Frame waits do not stand still with the clock: a load started paused still arrives.
        fixture.Runtime.Time.TimeScale = 0f;
        fixture.Runtime.StepFrames(10, 0.02f);
        Assert.Equal("Level", fixture.ActiveSceneName);
        // SwitchCount includes entering "Start", hence the minus one: three loads were asked for,
        // yet one switch took place.
        Assert.Equal(1, fixture.Runtime.Scenes.SwitchCount - 1);
    }

    [Fact]
    public void A_held_back_key_starts_one_load_and_switches_scenes_once()
    {
        var fixture = StartWithBackpress(platform: null);
        fixture.Runtime.Input.SetKey(Key.Escape, true);

        // Three frames are too few for the four build steps, so the load is still pending and a
        // second one started by the held key would show in these counts.
        fixture.Runtime.StepFrames(3, 0.02f);

        Assert.Equal(1, fixture.Runtime.Tasks.Count);
        Assert.Single(fixture.Runtime.Scenes.PendingLoads);
        Assert.True(fixture.Panel.Panel.ActiveSelf);

        fixture.Runtime.StepFrames(10, 0.02f);
        Assert.Equal("Level", fixture.ActiveSceneName);
        Assert.Equal(1, fixture.Runtime.Scenes.SwitchCount - 1);
        Assert.Equal(0, fixture.Runtime.Tasks.Count);
        Assert.Empty(fixture.Faults);
    }

    [Fact]
    public void The_back_key_loads_nothing_on_a_platform_without_one()
    {
        var fixture = StartWithBackpress(PlatformInfo.WithoutBackKey);
        fixture.Runtime.Input.SetKey(Key.Escape, true);

        // Ten frames are enough for a load to arrive, as the test above shows, so staying in
        // "Start" is not for lack of time.
        fixture.Runtime.StepFrames(10, 0.02f);

        Assert.Equal("Start", fixture.ActiveSceneName);
        Assert.Empty(fixture.Runtime.Scenes.PendingLoads);
        Assert.False(fixture.Panel.Panel.ActiveSelf);
    }

    [Fact]
    public void An_index_that_names_no_scene_warns_once_and_ends_the_task_without_a_panel()
    {
        loadingBar host = null!;
        var fixture = MenuFixture.Start((scene, f) =>
        {
            var panel = f.CreatePanel(scene);
            host = scene.CreateObject("Loader").AddComponent<loadingBar>();
            panel.Wire(host);
        });
        fixture.Runtime.Frame(0.02f);

        // The fixture registers two scenes, with indices 0 and 1, so 7 names none.
        host.loadLevel(7);
        fixture.Runtime.StepFrames(5, 0.02f);

        Assert.Contains(fixture.Log.Warnings, w => w.Contains("build index 7", StringComparison.Ordinal));
        Assert.Single(fixture.Log.Warnings);
        Assert.Empty(fixture.Faults);
        Assert.False(fixture.Panel.Panel.ActiveSelf);
        Assert.Equal(0, fixture.Runtime.Tasks.Count);
        Assert.Equal("Start", fixture.ActiveSceneName);
    }

    /// <summary>
    /// Builds a "Start" scene whose only loader is AndroidBackpress. The assertion on sceneInd pins
    /// its default to the index of "Level", which the tests rely on because they never set it. A
    /// null platform leaves the choice to the runtime.
    /// </summary>
    private static MenuFixture StartWithBackpress(PlatformInfo? platform)
    {
        var fixture = MenuFixture.Start(
            (scene, f) =>
            {
                var panel = f.CreatePanel(scene);
                var back = scene.CreateObject("Back").AddComponent<AndroidBackpress>();
                panel.Wire(back);
                Assert.Equal(1, back.sceneInd);
            },
            platform);
        fixture.Runtime.Frame(0.02f);
        return fixture;
    }

    /// <summary>A host with just a bar and a text, for the display on its own.</summary>
    private sealed class FakeHost : ILoadingHost
    {
        public GameRuntime Runtime { get; } = new();

        public SceneObject lodingUI { get; } = SceneObject.CreateTemplate("Panel");

        public ProgressBar slider { get; } = new();

        public Text loadingText { get; } = new();
    }
}
