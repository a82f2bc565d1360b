/*
 * Checks the timing of the splash overlay and of the menu's fade-in on small scenes built in code,
 * with frames of a chosen length. The splash tests share StartSplash, while the menu test builds
 * its own two scenes so that time has passed before the menu loads. Alphas are compared exactly,
 * and they may leave the range from 0 to 1.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Menus;

namespace OrbitRally.Tests.Menus;

public sealed class SplashAndFadeTests
{
    // Quarter-second frames (the longest frame the engine takes) add up exactly, so one lands on 3.0 s to the bit.
    private const float Quarter = 0.25f;

    [Fact]
    public void Splash_overlay_falls_as_one_minus_time_during_the_first_second()
    {
        var (runtime, group) = StartSplash();

        var alphas = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            runtime.Frame(Quarter);
            alphas.Add(group.Alpha);
        }

        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f }, alphas);
    }

    [Fact]
    public void Splash_switches_to_Menu_on_the_first_frame_past_three_seconds_and_not_at_three()
    {
        var (runtime, group) = StartSplash();

        // Eleven quarters are 2.75 s, and 1 - 2.75 = -1.75: the overlay is not clamped at zero.
        runtime.StepFrames(11, Quarter);
        Assert.Equal(-1.75f, group.Alpha);

        runtime.Frame(Quarter);
        Assert.Equal(3.0, runtime.Time.Time);
        Assert.Equal("Splash", runtime.Scenes.ActiveScene.Name);
        // At exactly 3.0 s the alpha is not written, otherwise it would be -2.
        Assert.Equal(-1.75f, group.Alpha);

        runtime.Frame(Quarter);
        Assert.Equal("Menu", runtime.Scenes.ActiveScene.Name);
        // Past three seconds the alpha is the elapsed time itself, 3.25.
        Assert.Equal(3.25f, group.Alpha);
        // Starting "Splash" counts as a switch too, so one is taken off.
        Assert.Equal(1, runtime.Scenes.SwitchCount - 1);
    }

    [Fact]
    public void Splash_time_counts_from_application_start_and_stands_still_while_paused()
    {
        var (runtime, _) = StartSplash();
        runtime.Time.TimeScale = 0f;

        // Ten seconds of real frames, far past the limit, yet none of it counts at a time scale of
        // 0.
        runtime.StepFrames(40, Quarter);
        Assert.Equal("Splash", runtime.Scenes.ActiveScene.Name);

        runtime.Time.TimeScale = 1f;
        // 13 quarters are 3.25 s, the first frame past three.
        runtime.StepFrames(13, Quarter);
        Assert.Equal("Menu", runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Menu_overlay_is_opaque_at_load_and_fades_at_the_fade_speed_from_then_on()
    {
        UiGroup group = null!;
        var registry = new SceneRegistry()
            .Add("Before", _ => { })
            .Add("Menu", scene =>
            {
                var o = scene.CreateObject("Overlay");
                group = o.AddComponent<UiGroup>();
                o.AddComponent<MenuScene>().fadeGroup = group;
            });
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = registry });
        runtime.Scenes.Start("Before");
        // Lets 1.5 s go by first, so a fade counted from the start of the program instead of the
        // load would give a lower alpha.
        runtime.StepFrames(6, Quarter);
        runtime.Scenes.LoadScene("Menu");
        runtime.Frame(Quarter);

        // A frame that takes no time sees the scene at the moment it loaded.
        runtime.Frame(0f);
        Assert.Equal(1f, group.Alpha);

        runtime.StepFrames(8, Quarter);
        // Eight quarters are 2 s, so 1 - 0.66 = 0.34; eight more give 1 - 1.32 = -0.32.
        Assert.Equal(1f - 2f * 0.33f, group.Alpha);

        runtime.StepFrames(8, Quarter);
        Assert.Equal(1f - 4f * 0.33f, group.Alpha);
        Assert.True(group.Alpha < 0f);
    }

    /// <summary>
    /// The group is made by the scene's build function, which runs inside Start, so the tuple must
    /// be made after that call or it would hold null.
    /// </summary>
    private static (GameRuntime Runtime, UiGroup Group) StartSplash()
    {
        UiGroup group = null!;
        var registry = new SceneRegistry()
            .Add("Splash", scene =>
            {
                var o = scene.CreateObject("Overlay");
                group = o.AddComponent<UiGroup>();
                o.AddComponent<LogoPreloader>().fadeGroup = group;
            })
            .Add("Menu", _ => { });
        var runtime = new GameRuntime(new RuntimeOptions { Scenes = registry });
        runtime.Scenes.Start("Splash");
        return (runtime, group);
    }
}
