/*
 * Covers the quit panel run by exitGame and the link panel run by socialMedia, each in its own
 * small "Start" scene. StartMenu and StartLinks build the scene, hide the panels, run one frame
 * and return the fixture with the component. The tests then call the button methods directly, or
 * set the Escape key and step frames, and check which objects are active. Opened addresses are
 * read back from the runtime's LoggingUrlOpener.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Game.Menus;

namespace OrbitRally.Tests.Menus;

public sealed class MenuPanelTests
{
    [Fact]
    public void Back_key_shows_the_quit_panel_No_hides_it_and_the_key_shows_it_again()
    {
        var (fixture, quit) = StartMenu(platform: null);
        var input = fixture.Runtime.Input;
        Assert.False(quit.QuitUI.ActiveSelf);

        input.SetKey(Key.Escape, true);
        fixture.Runtime.StepFrames(3, 0.02f);
        Assert.True(quit.QuitUI.ActiveSelf);

        // The key is released before No is pressed, so the next three frames show that the panel
        // stays hidden until the key goes down again.
        input.SetKey(Key.Escape, false);
        quit.NoButton();
        fixture.Runtime.StepFrames(3, 0.02f);
        Assert.False(quit.QuitUI.ActiveSelf);

        input.SetKey(Key.Escape, true);
        fixture.Runtime.Frame(0.02f);
        Assert.True(quit.QuitUI.ActiveSelf);
    }

    [Fact]
    public void Back_key_does_nothing_on_a_platform_without_one()
    {
        var (fixture, quit) = StartMenu(PlatformInfo.WithoutBackKey);

        fixture.Runtime.Input.SetKey(Key.Escape, true);
        fixture.Runtime.StepFrames(5, 0.02f);

        Assert.False(quit.QuitUI.ActiveSelf);
    }

    [Fact]
    public void Yes_asks_to_quit_and_logs_while_the_game_goes_on()
    {
        var (fixture, quit) = StartMenu(platform: null);

        quit.YesButton();
        fixture.Runtime.StepFrames(3, 0.02f);

        Assert.True(fixture.Runtime.QuitRequested);
        // The whole log is compared, so a repeated line or an extra warning fails too. The three
        // frames run after the request show that quitting is only flagged here and the scene
        // carries on.
        Assert.Equal(new[] { (LogLevel.Ordinary, "application quitting") }, fixture.Log.Lines);
        Assert.Equal("Start", fixture.ActiveSceneName);
    }

    [Fact]
    public void Privacy_opens_the_configured_address()
    {
        var (fixture, quit) = StartMenu(platform: null);
        // The address is set after the first frame, so it has to be read when the button is
        // pressed.
        quit.privacyPolicyUrl = "https://studio.example/privacy";

        quit.Privacy();

        Assert.Equal(new[] { "https://studio.example/privacy" }, Opened(fixture));
    }

    /// <summary>
    /// The rows include mixed states, such as the panel shown with both arrows. Both methods must
    /// set all three objects outright; a method that toggled them would end differently from row to
    /// row.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Up_then_down_leaves_the_panel_closed_whatever_the_start(bool panelShown, bool upShown, bool downShown)
    {
        var (_, media) = StartLinks();
        media.MediaPanel.SetActive(panelShown);
        media.upArrow.SetActive(upShown);
        media.downArrow.SetActive(downShown);

        media.UpArrow();
        Assert.Equal((true, false, true), (media.MediaPanel.ActiveSelf, media.upArrow.ActiveSelf, media.downArrow.ActiveSelf));

        media.DownArrow();
        Assert.Equal((false, true, false), (media.MediaPanel.ActiveSelf, media.upArrow.ActiveSelf, media.downArrow.ActiveSelf));
    }

    [Fact]
    public void Up_shows_the_panel_before_the_down_arrow()
    {
        var (_, media) = StartLinks();
        var shown = new List<string>();
        // StartLinks leaves both objects hidden, so each probe writes its name when UpArrow shows
        // its object, and the list keeps the order of the two calls.
        media.MediaPanel.AddComponent<ShowProbe>().Into = shown;
        media.downArrow.AddComponent<ShowProbe>().Into = shown;

        media.UpArrow();

        Assert.Equal(new[] { "MediaPanel", "DownArrow" }, shown);
    }

    [Fact]
    public void Each_link_button_opens_its_own_address()
    {
        var (fixture, media) = StartLinks();
        media.photoNetworkUrl = "https://photos.example/studio";
        media.socialNetworkUrl = "https://social.example/studio";
        media.vostrelStoreUrl = "https://store.example/apps?id=vostrel";
        // The query holds an ampersand, which must reach the opener unchanged.
        media.kelmaroStoreUrl = "https://store.example/apps?id=kelmaro&hl=en";

        media.openInsta();
        media.openFB();
        media.playVostrel();
        media.playKelmaro();

        // The opener's list follows the order of the calls, so two swapped addresses would fail.
        Assert.Equal(
            new[] { media.photoNetworkUrl, media.socialNetworkUrl, media.vostrelStoreUrl, media.kelmaroStoreUrl },
            Opened(fixture));
    }

    [Fact]
    public void A_link_left_unset_opens_nothing_and_warns()
    {
        var (fixture, media) = StartLinks();

        media.openFB();

        Assert.Empty(Opened(fixture));
        Assert.Single(fixture.Log.Warnings);
    }

    /// <summary>
    /// MenuFixture sets no opener in its options, so the runtime supplies one. The cast throws if
    /// that is ever another type.
    /// </summary>
    private static List<string> Opened(MenuFixture fixture) => ((LoggingUrlOpener)fixture.Runtime.Urls).Opened;

    private static (MenuFixture Fixture, exitGame Quit) StartMenu(PlatformInfo? platform)
    {
        exitGame quit = null!;
        var fixture = MenuFixture.Start(
            (scene, _) =>
            {
                quit = scene.CreateObject("Exit").AddComponent<exitGame>();
                quit.QuitUI = scene.CreateObject("QuitPanel");
                // The panel is hidden during the build, before any frame runs, so a test that
                // later finds it shown knows the key did it.
                quit.QuitUI.SetActive(false);
            },
            platform);
        fixture.Runtime.Frame(0.02f);
        return (fixture, quit);
    }

    private static (MenuFixture Fixture, socialMedia Media) StartLinks()
    {
        socialMedia media = null!;
        var fixture = MenuFixture.Start((scene, _) =>
        {
            media = scene.CreateObject("Links").AddComponent<socialMedia>();
            media.MediaPanel = scene.CreateObject("MediaPanel");
            media.upArrow = scene.CreateObject("UpArrow");
            media.downArrow = scene.CreateObject("DownArrow");
            media.MediaPanel.SetActive(false);
            media.downArrow.SetActive(false);
        });
        fixture.Runtime.Frame(0.02f);
        return (fixture, media);
    }

    /// <summary>Notes the moment its hidden object is first shown: its creation step runs then.</summary>
    private sealed class ShowProbe : Component
    {
        /// <summary>
        /// The list is replaced after AddComponent returns. That works because the creation step
        /// waits until the hidden object is shown; before then nothing has been written.
        /// </summary>
        public List<string> Into = new();

        protected internal override void OnCreate() => Into.Add(Object.Name);
    }
}
