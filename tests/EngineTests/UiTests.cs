/*
 * Covers how widgets take pointer clicks, scale with the window and inherit alpha from a group.
 * The click tests build a live scene in the fixture and drive it with Tap, then look at what the
 * event handlers recorded. The layout and alpha tests need no running frames, so they work on a
 * bare template object and read the computed value directly.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Tests.EngineTests;

public class UiTests
{
    [Fact]
    public void APointerPressAndReleaseOverAButtonPressesReleasesAndClicksIt()
    {
        var events = new List<string>();
        Button? button = null;
        var fixture = new EngineFixture(scene =>
        {
            button = scene.CreateObject("play").AddComponent<Button>();
            button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            button.Pressed += () => events.Add("pressed");
            button.Released += () => events.Add("released");
            button.Clicked += () => events.Add("clicked");
        });

        // On a 1280 by 720 screen the button spans 540 to 740 across and 320 to 400 down, so this
        // tap hits its middle and the one at (10, 10) misses.
        Tap(fixture, new Vector2(640, 360));
        Assert.Equal(new[] { "pressed", "released", "clicked" }, events);

        events.Clear();
        Tap(fixture, new Vector2(10, 10));
        Assert.Empty(events);

        button!.Interactable = false;
        Tap(fixture, new Vector2(640, 360));
        Assert.Empty(events);
    }

    [Fact]
    public void AModalPanelAboveAButtonAndAGroupThatForbidsInteractionBothStopClicks()
    {
        var clicks = 0;
        SceneObject? panel = null;
        UiGroup? group = null;
        var fixture = new EngineFixture(scene =>
        {
            var root = scene.CreateObject("hud");
            group = root.AddComponent<UiGroup>();
            var b = root.CreateChild("restart").AddComponent<Button>();
            b.Stretch();
            b.Clicked += () => clicks++;
            // Made after the hud, so its image lies over the button. Both fill the screen and the
            // same point is tapped three times, so only the panel and then the group can change
            // the result.
            panel = scene.CreateObject("pause");
            panel.AddComponent<Image>().BlocksPointer = true;
            ((Widget)panel.GetComponent<Image>()!).Stretch();
        });

        Tap(fixture, new Vector2(640, 360));
        Assert.Equal(0, clicks);

        panel!.SetActive(false);
        Tap(fixture, new Vector2(640, 360));
        Assert.Equal(1, clicks);

        group!.Interactable = false;
        Tap(fixture, new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AnchoredRectanglesScaleWithTheWindow()
    {
        var o = SceneObject.CreateTemplate("hud");
        var w = o.AddComponent<Text>();
        w.Place(new Vector2(1, 0), new Vector2(-110, 40), new Vector2(200, 60));

        // The anchor is the top right corner and the offset leads to the widget's centre: x = 1280
        // - 110 - 100 = 1070, y = 40 - 30 = 10. At twice the window size the offset and size
        // double too.
        Assert.Equal(new ScreenRect(1070, 10, 200, 60), w.ComputeRect(new Vector2(1280, 720)));
        Assert.Equal(new ScreenRect(2140, 20, 400, 120), w.ComputeRect(new Vector2(2560, 1440)));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void GroupAlphaOutsideZeroToOneDrawsAsTheNearestEnd(float alpha, float drawn)
    {
        var root = SceneObject.CreateTemplate("overlay");
        root.AddComponent<UiGroup>().Alpha = alpha;
        var image = root.CreateChild("logo").AddComponent<Image>();
        // The image sets no alpha itself, so what it reports is the group's value after clamping.
        Assert.Equal(drawn, image.EffectiveAlpha);
    }

    private static void Tap(EngineFixture fixture, Vector2 at)
    {
        fixture.Runtime.Input.SetPointer(at, true);
        fixture.StepFrames(1);
        fixture.Runtime.Input.SetPointer(at, false);
        fixture.StepFrames(1);
    }
}
