/*
 * Runs whole scenes headless through LookFixture, then reads what the overlay widgets show after a
 * set number of frames; the counts take 60 frames as one second. Tests change
 * PlayerSettings.Current, which is static, so the constructor and Dispose both put a default one
 * in place. Notes and the frame-rate tag live in the persistent scene, which the private Find
 * searches, while game.Find is used for the scene's own objects. The button test goes further:
 * NoteScreenStates brings a screen into a state, PressableButtons lists what can be pressed there,
 * and the note's rectangle is compared with each.
 */
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Look;

/// <summary>The notes and the frame-rate tag that lie over every screen.</summary>
public sealed class ScreenOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts from default settings whatever
    /// the last one changed.
    /// </summary>
    public ScreenOverlayTests() => PlayerSettings.Current = new PlayerSettings();

    public void Dispose() => PlayerSettings.Current = new PlayerSettings();

    /// <summary>
    /// At 60 frames a second the first note is half through its second when the second replaces it.
    /// After 45 more frames, 75 in all, the first note's time would be over, so a second note still
    /// showing proves the timer restarted. Another 20 make 65 frames for the second note, past its
    /// 60.
    /// </summary>
    [Fact]
    public void ANoteStaysItsSecondsOfRealTimeEvenInAPausedRunAndANewOneTakesItsPlace()
    {
        var game = new LookFixture("EarthPlanet");
        // With scaled time stopped, the note can only run out if it counts real time.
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

    /// <summary>
    /// A null in the last column means the clipboard must stay untouched: either there is none, or
    /// the browser took the link and no note is due.
    /// </summary>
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

        // Held for one frame and then released, so it counts as one press; the 40 frames after it
        // give the tag two thirds of a second to settle on its text.
        game.Runtime.Input.SetKey(Key.F3, true);
        game.Runtime.StepFrames(1);
        game.Runtime.Input.SetKey(Key.F3, false);
        game.Runtime.StepFrames(40);
        Assert.True(PlayerSettings.Current.ShowFps);
        Assert.True(tag.ActiveInHierarchy);
        Assert.Equal("60 FPS", tag.Children[0].GetComponent<Text>()!.Content);

        // Set without the key, which shows that the tag follows the setting and not a state of its
        // own.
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

        // One frame of steering stores the hint as seen at once, while the hint itself is still on
        // screen and fading.
        game.Runtime.Input.SetKey(Key.Left, true);
        game.Runtime.StepFrames(1);
        Assert.True(PlayerSettings.Current.SteeringHintSeen);
        Assert.True(hint.Showing);
        // The cast drops any part of a frame, so two more frames make sure the fade is over.
        game.Runtime.StepFrames((int)(FirstRunHint.FadeSeconds * 60) + 2);
        Assert.False(hint.Showing);

        // PlayerSettings.Current is not reset between the two fixtures, so this run starts with
        // SteeringHintSeen already true and has no hint component at all.
        var next = new LookFixture("EarthPlanet");
        Assert.Null(next.Runtime.FindFirst<FirstRunHint>());
    }

    /// <summary>
    /// Only the names are theory data; the functions behind them build a fixture when a case asks
    /// for it, so no two cases share a runtime.
    /// </summary>
    public static TheoryData<string> NoteScreens => new(NoteScreenStates.Keys);

    // Each screen with its buttons up, the game-over panel as EXPORT leaves it and the pause panel
    // as F12 finds it among them: a note says what was just done, and the next press is on a button.
    private static readonly Dictionary<string, Func<LookFixture>> NoteScreenStates = new()
    {
        ["menu"] = () => Screen("Menu"),
        ["menu quit"] = () => Screen("Menu", "quitButton"),
        ["settings"] = () => Screen("Menu", "settingsButton"),
        ["controls"] = () => Screen("Menu", "settingsButton", "controlsButton"),
        ["planets"] = () => Screen("PlanetSelect"),
        ["garage"] = () => Screen("carSelect"),
        ["run"] = () => Screen("EarthPlanet"),
        ["run paused"] = () => Screen("EarthPlanet", "PauseButton"),
        ["run game over"] = () => GameOver(Screen("EarthPlanet")),
    };

    [Theory]
    [MemberData(nameof(NoteScreens))]
    public void ANoteCoversNoButtonThePlayerCanPressAtAnySizeOrScale(string screen)
    {
        var game = NoteScreenStates[screen]();
        game.Runtime.FindFirst<ScreenNote>()!.Show("Replay saved: Earth-20270103-110524-48.3m.orrp", 4f);
        game.Runtime.StepFrames(1);
        var note = Find(game, "screenNote").GetComponent<Image>()!;
        var faults = new List<string>();
        // Null comes first and stands for the automatic scale, the one the fault text calls
        // "auto".
        foreach (var scale in (float?[])[null, .. PlayerSettings.UiScales])
        {
            // Wide, 4:3, ultra-wide and upright windows. ComputeRect is given the size directly,
            // so no window is resized and no frame is needed between sizes.
            foreach (var size in (System.Numerics.Vector2[])[new(800, 450), new(1024, 768), new(1280, 720), new(1920, 1080), new(3440, 1440), new(720, 1280)])
            {
                PlayerSettings.Current.UiScale = scale;
                var noteRect = note.ComputeRect(size);
                foreach (var button in PressableButtons(game.Runtime))
                {
                    var rect = button.ComputeRect(size);
                    // Two rectangles overlap only if they do so on both axes. The comparisons are
                    // strict, so touching edges pass: a note ending at x = 100 does not cover a
                    // button starting at 100.
                    if (noteRect.X < rect.X + rect.Width && rect.X < noteRect.X + noteRect.Width && noteRect.Y < rect.Y + rect.Height && rect.Y < noteRect.Y + noteRect.Height)
                    {
                        faults.Add($"{size.X}×{size.Y} at {scale?.ToString("P0") ?? "auto"}: the note covers {button.Object.Name}");
                    }
                }
            }
        }

        // Faults are gathered over all sizes and scales before failing, so one run shows the
        // pattern; the text is cut to 12 different lines.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(12)));
    }

    /// <summary>
    /// Waits 2.5 seconds before the first click and one second after the last, so that what is
    /// measured is the screen at rest. The clicks run in the order given, so a button on a panel
    /// must come after the one that opens it.
    /// </summary>
    private static LookFixture Screen(string scene, params string[] clicks)
    {
        var game = new LookFixture(scene);
        game.Runtime.StepFrames(150);
        foreach (var name in clicks)
        {
            game.Click(name);
        }

        game.Runtime.StepFrames(60);
        return game;
    }

    /// <summary>
    /// Switches the panel's objects on directly instead of playing a run to its end, and returns
    /// the same fixture so that it can wrap Screen.
    /// </summary>
    private static LookFixture GameOver(LookFixture game)
    {
        game.Find("GameOver").SetActive(true);
        game.Find("ChestClosed").SetActive(true);
        game.Runtime.StepFrames(60);
        return game;
    }

    // The buttons drawn from the top-most panel that takes the pointer up: those under a panel are out of reach.
    private static List<Button> PressableButtons(OrbitRally.Engine.Core.GameRuntime runtime)
    {
        // Order matters here: the persistent scene is collected last, so its widgets count as
        // lying over those of the active scene.
        var drawn = new List<Widget>();
        Collect(runtime.Scenes.ActiveScene.RootObjects, drawn);
        Collect(runtime.Scenes.Persistent.RootObjects, drawn);
        // FindLastIndex gives -1 when no visible image blocks the pointer, and Max turns that into
        // 0, which keeps the whole list. With [button A, blocking panel, button B] the index is 1
        // and only B is left.
        var top = Math.Max(drawn.FindLastIndex(w => w is Image { BlocksPointer: true } && w.EffectiveAlpha > 0.01f), 0);
        return drawn.Skip(top).OfType<Button>().Where(b => b.EffectiveAlpha > 0.01f).ToList();
    }

    /// <summary>
    /// Adds a parent's widgets before those of its children, so a later place in the list means
    /// drawn further on top. An inactive object is skipped with all that is under it.
    /// </summary>
    private static void Collect(IReadOnlyList<OrbitRally.Engine.Core.SceneObject> objects, List<Widget> drawn)
    {
        foreach (var o in objects.Where(o => o.ActiveInHierarchy))
        {
            drawn.AddRange(o.Components.OfType<Widget>().Where(w => w.IsActiveAndEnabled));
            Collect(o.Children, drawn);
        }
    }

    /// <summary>
    /// Throws when the name is missing, so a renamed object fails with its name and not with a null
    /// further on.
    /// </summary>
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

    /// <summary>
    /// Depth first, and the first match wins. It does not look at whether an object is active,
    /// which is how the test gets hold of "fps" while the tag is still off.
    /// </summary>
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
