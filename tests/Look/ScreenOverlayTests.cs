using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Look;

/// <summary>The notes and the frame-rate tag that lie over every screen.</summary>
public sealed class ScreenOverlayTests : IDisposable
{
    public ScreenOverlayTests() => PlayerSettings.Current = new PlayerSettings();

    public void Dispose() => PlayerSettings.Current = new PlayerSettings();

    [Fact]
    public void ANoteStaysItsSecondsOfRealTimeEvenInAPausedRunAndANewOneTakesItsPlace()
    {
        var game = new LookFixture("EarthPlanet");
        game.Runtime.Time.TimeScale = 0f;
        var note = game.Runtime.FindFirst<ScreenNote>()!;

        note.Show("Screenshot saved: a.png", 1f);
        game.Runtime.StepFrames(30);
        Assert.Equal("Screenshot saved: a.png", note.Shown);
        note.Show("Screenshot saved: b.png", 1f);
        game.Runtime.StepFrames(45);
        Assert.Equal("Screenshot saved: b.png", note.Shown);
        game.Runtime.StepFrames(20);
        Assert.Equal("", note.Shown);
    }

    [Theory]
    [InlineData(false, false, "No browser opened the link. Its address:\nhttps://social.example/studio", null)]
    [InlineData(false, true, "No browser opened the link. Address copied:\nhttps://social.example/studio", "https://social.example/studio")]
    [InlineData(true, true, "", null)]
    public void ALinkNoBrowserTookShowsItsAddressOnceTheAnswerComesAndCopiesItWhereThereIsAClipboard(bool browserTookIt, bool clipboard, string note, string? copied)
    {
        var game = new LookFixture("Menu");
        var browser = new OrbitRally.Engine.Core.LoggingUrlOpener { Answer = browserTookIt };
        var board = new OrbitRally.Engine.Core.MemoryClipboard { Present = clipboard };
        game.Runtime.Urls = browser;
        game.Runtime.Clipboard = board;
        var links = game.Runtime.FindFirst<OrbitRally.Game.Menus.socialMedia>()!;
        links.socialNetworkUrl = "https://social.example/studio";

        links.openFB();
        game.Runtime.StepFrames(1);

        Assert.Equal(["https://social.example/studio"], browser.Opened);
        Assert.Equal(note, game.Runtime.FindFirst<ScreenNote>()!.Shown);
        Assert.Equal(copied, board.Text);
    }

    [Fact]
    public void TheFrameRateTagIsOffUntilF3OrTheSettingTurnsItOn()
    {
        var game = new LookFixture("Menu");
        var tag = Find(game, "fps");
        Assert.False(tag.ActiveInHierarchy);

        game.Runtime.Input.SetKey(Key.F3, true);
        game.Runtime.StepFrames(1);
        game.Runtime.Input.SetKey(Key.F3, false);
        game.Runtime.StepFrames(40);
        Assert.True(PlayerSettings.Current.ShowFps);
        Assert.True(tag.ActiveInHierarchy);
        Assert.Equal("60 FPS", tag.Children[0].GetComponent<Text>()!.Content);

        PlayerSettings.Current.ShowFps = false;
        game.Runtime.StepFrames(1);
        Assert.False(tag.ActiveInHierarchy);
    }

    [Fact]
    public void TheFirstRunsHintFadesOnTheFirstSteerAndNeverShowsAgain()
    {
        var game = new LookFixture("EarthPlanet");
        var hint = game.Runtime.FindFirst<FirstRunHint>()!;
        game.Runtime.StepFrames(60);
        Assert.True(hint.Showing);
        Assert.Contains("to steer", game.Find("FirstRunHint").Children[0].GetComponent<Text>()!.Content);

        // A panel over the run hides it; it is back once the panel goes.
        var pauser = game.Runtime.FindFirst<OrbitRally.Game.Gameplay.pauseGame>()!;
        pauser.gamePaused();
        game.Runtime.StepFrames(1);
        Assert.False(hint.Showing);
        pauser.gameResume();
        game.Runtime.StepFrames(1);
        Assert.True(hint.Showing);

        game.Runtime.Input.SetKey(Key.Left, true);
        game.Runtime.StepFrames(1);
        Assert.True(PlayerSettings.Current.SteeringHintSeen);
        Assert.True(hint.Showing);
        game.Runtime.StepFrames((int)(FirstRunHint.FadeSeconds * 60) + 2);
        Assert.False(hint.Showing);

        var next = new LookFixture("EarthPlanet");
        Assert.Null(next.Runtime.FindFirst<FirstRunHint>());
    }

    private static OrbitRally.Engine.Core.SceneObject Find(LookFixture game, string name)
    {
        foreach (var root in game.Runtime.Scenes.Persistent.RootObjects)
        {
            if (FindIn(root, name) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"No object '{name}' on the screen that lasts.");
    }

    private static OrbitRally.Engine.Core.SceneObject? FindIn(OrbitRally.Engine.Core.SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }

        foreach (var child in o.Children)
        {
            if (FindIn(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
