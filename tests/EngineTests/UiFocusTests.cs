/*
 * Exercises keyboard, pad and pointer focus in the UI. Each test lays out buttons around the
 * screen centre with AddButton, feeds input through Press, PressPad or the runtime's input object,
 * and reads the result from Ui.Focused, Ui.FocusOrder or click counters. Input takes effect only
 * when a frame is stepped, so a layout or visibility change also needs a frame before the focus is
 * read. Modal panels, fades and a pointer press each change which button may hold the focus.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Tests.EngineTests;

public class UiFocusTests
{
    [Fact]
    public void TabVisitsTheButtonsInReadingOrderAndWrapsBothWays()
    {
        // Made out of order, and the second row a few pixels off level, as hand-placed layouts are.
        var fixture = new EngineFixture(scene =>
        {
            // Y grows downwards. The bottom row lies at 96 and 104, so sorting by bare height
            // would visit bottomRight before bottomLeft; heights this close have to count as one
            // row, read from the left.
            AddButton(scene, "bottomRight", new Vector2(200, 96));
            AddButton(scene, "topRight", new Vector2(200, -100));
            AddButton(scene, "bottomLeft", new Vector2(-200, 104));
            AddButton(scene, "topLeft", new Vector2(-200, -100));
            AddButton(scene, "middle", new Vector2(0, 0));
        });

        // With no main action marked, the screen opens on its first button.
        fixture.StepFrames(1);
        Assert.Equal("topLeft", FocusedName(fixture));
        var visited = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            Press(fixture, Key.Tab);
            visited.Add(FocusedName(fixture));
        }

        // The walk starts from topLeft, which is why it comes last: the fifth Tab wraps round to
        // it.
        Assert.Equal(new[] { "topRight", "middle", "bottomLeft", "bottomRight", "topLeft" }, visited);

        // Shift stays down through both frames of the Tab press. Going backwards from the first
        // button wraps to the last.
        fixture.Runtime.Input.SetKey(Key.LeftShift, true);
        Press(fixture, Key.Tab);
        Assert.Equal("bottomRight", FocusedName(fixture));
        fixture.Runtime.Input.SetKey(Key.LeftShift, false);

        // The arrows go to the nearest button that way, straight ahead before off to the side,
        // and stop at the edge instead of wrapping.
        Press(fixture, Key.Up);
        // From (200, 96) the middle button is nearer in height, 96 up against 196, but 200 to the
        // side; topRight is straight ahead and wins.
        Assert.Equal("topRight", FocusedName(fixture));
        Press(fixture, Key.Up);
        Assert.Equal("topRight", FocusedName(fixture));
        Press(fixture, Key.Left);
        Assert.Equal("topLeft", FocusedName(fixture));
        PressPad(fixture, PadButton.DpadDown);
        Assert.Equal("bottomLeft", FocusedName(fixture));
        Press(fixture, Key.Right);
        // The two bottom buttons are 8 pixels off level, which still counts as straight ahead over
        // a distance of 400.
        Assert.Equal("bottomRight", FocusedName(fixture));
        Assert.True(fixture.Runtime.Ui.Focused!.IsFocused);
    }

    [Fact]
    public void AnArrowPassesOverAButtonFarOffToTheSideAndKeepsTheFocusAtTheRowsEnd()
    {
        // A panel's bottom row, and a small button in its top corner barely to the right of the row's end.
        var fixture = new EngineFixture(scene =>
        {
            AddButton(scene, "replay", new Vector2(0, 200));
            AddButton(scene, "menu", new Vector2(180, 200));
            // Seen from menu this is 40 to the right but 400 up: too far aside for Right, and
            // nearly straight ahead for Up.
            AddButton(scene, "export", new Vector2(220, -200));
        });

        fixture.StepFrames(1);
        // Export is highest and so holds the focus first; one Tab moves on to the lower row, whose
        // left end is replay.
        Press(fixture, Key.Tab);
        Assert.Equal("replay", FocusedName(fixture));
        Press(fixture, Key.Right);
        Assert.Equal("menu", FocusedName(fixture));
        Press(fixture, Key.Right);
        Assert.Equal("menu", FocusedName(fixture));
        Press(fixture, Key.Up);
        Assert.Equal("export", FocusedName(fixture));
    }

    [Fact]
    public void OnlyTheButtonsOfTheTopMostModalPanelAreReachableAndClosingItHandsTheFocusBack()
    {
        SceneObject? prompt = null;
        var fixture = new EngineFixture(scene =>
        {
            AddButton(scene, "play", new Vector2(0, -100));
            AddButton(scene, "quit", new Vector2(0, 100));
            prompt = scene.CreateObject("prompt");
            // A stretched image that blocks the pointer is enough to make the prompt modal; no
            // UiLayer is involved here.
            var shade = prompt.AddComponent<Image>();
            shade.BlocksPointer = true;
            shade.Stretch();
            AddButton(prompt, "yes", new Vector2(-100, 0));
            AddButton(prompt, "no", new Vector2(100, 0));
        });

        Press(fixture, Key.Down);
        Assert.Equal(new[] { "yes", "no" }, Names(fixture.Runtime.Ui.FocusOrder));
        // Both prompt buttons lie at height 0, so Down finds nothing below and the focus stays on
        // the first.
        Assert.Equal("yes", FocusedName(fixture));

        prompt!.SetActive(false);
        fixture.StepFrames(1);
        Assert.Equal(new[] { "play", "quit" }, Names(fixture.Runtime.Ui.FocusOrder));
        Assert.Equal("play", FocusedName(fixture));
    }

    [Fact]
    public void LockedHiddenAndHeldControlsTakeNoFocus()
    {
        var fixture = new EngineFixture(scene =>
        {
            AddButton(scene, "open", new Vector2(0, -200));
            // Each control from here on is left out for a different reason: not interactable, not
            // focusable, inside a fully faded group, or inactive. Only "open" may remain in the
            // order.
            AddButton(scene, "locked", new Vector2(0, -100)).Interactable = false;
            AddButton(scene, "steer", new Vector2(0, 0)).Focusable = false;
            var faded = scene.CreateObject("faded");
            faded.AddComponent<UiGroup>().Alpha = 0f;
            AddButton(faded, "underFade", new Vector2(0, 100));
            AddButton(scene, "inactive", new Vector2(0, 200)).Object.SetActive(false);
        });

        fixture.StepFrames(1);
        Assert.Equal(new[] { "open" }, Names(fixture.Runtime.Ui.FocusOrder));
    }

    [Fact]
    public void APanelFadingInTakesTheFocusToItsMainActionOnceItShowsUnlessTheMouseTookOver()
    {
        SceneObject? panel = null;
        UiGroup? fade = null;
        var fixture = new EngineFixture(scene =>
        {
            AddButton(scene, "behind", new Vector2(0, 200));
            panel = scene.CreateObject("panel");
            var layer = panel.AddComponent<UiLayer>();
            layer.Depth = 10;
            layer.Modal = true;
            var backdrop = panel.AddComponent<Image>();
            backdrop.BlocksPointer = true;
            backdrop.Stretch();

            // Only the card fades in; the backdrop holds the screen behind from the first frame.
            var card = panel.CreateChild("card");
            fade = card.AddComponent<UiGroup>();
            AddButton(card, "other", new Vector2(0, -100));
            // Placed below "other", so reading order alone would pick "other"; focus on this one
            // shows that the main action goes first.
            AddButton(card, "again", new Vector2(0, 0)).IsMainAction = true;
            panel.SetActive(false);
        });
        fixture.StepFrames(1);

        // The same panel is opened twice, since the choice made by the mouse must be judged anew
        // at each opening. The hiding at the end of the round makes the second one a fresh
        // opening.
        foreach (var mouseFirst in new[] { false, true })
        {
            fade!.Alpha = 0f;
            panel!.SetActive(true);
            fixture.StepFrames(2);
            // Nothing can take the focus yet: the card's buttons are invisible, and the modal
            // layer already shuts out "behind".
            Assert.Null(fixture.Runtime.Ui.Focused);
            if (mouseFirst)
            {
                fixture.Runtime.Input.SetPointer(new Vector2(5, 5), true);
                fixture.StepFrames(1);
                // Let go before the card appears, so the missing focus afterwards comes from the
                // earlier press and not from a button still held.
                fixture.Runtime.Input.SetPointer(new Vector2(5, 5), false);
            }

            fade.Alpha = 1f;
            fixture.StepFrames(1);
            Assert.Equal(mouseFirst ? "(none)" : "again", FocusedName(fixture));
            panel.SetActive(false);
            fixture.StepFrames(1);
        }
    }

    [Fact]
    public void EnterSpaceAndThePadClickTheFocusedButtonButAltEnterAndAPointerPressDoNot()
    {
        var clicks = 0;
        var fixture = new EngineFixture(scene => AddButton(scene, "play", Vector2.Zero).Clicked += () => clicks++);

        // The screen opens with the focus on its only button: Enter works at once.
        Press(fixture, Key.Enter);
        Assert.Equal(1, clicks);

        Press(fixture, Key.Space);
        // Space and the pad's south button add one click each to the one from Enter.
        PressPad(fixture, PadButton.South);
        Assert.Equal(3, clicks);

        // Alt is held around the whole Enter press, both the frame it goes down and the frame it
        // comes up.
        fixture.Runtime.Input.SetKey(Key.LeftAlt, true);
        Press(fixture, Key.Enter);
        fixture.Runtime.Input.SetKey(Key.LeftAlt, false);
        Assert.Equal(3, clicks);

        // The mouse takes over: a press away from every button drops the focus.
        fixture.Runtime.Input.SetPointer(new Vector2(5, 5), true);
        fixture.StepFrames(1);
        fixture.Runtime.Input.SetPointer(new Vector2(5, 5), false);
        Press(fixture, Key.Enter);
        Assert.Null(fixture.Runtime.Ui.Focused);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void AModalLayerMadeFirstLiesAboveTheScreenTakesItsPointerFocusAndOneBackPress()
    {
        var closes = 0;
        SceneObject? panel = null;
        Button? behind = null;
        var fixture = new EngineFixture(scene =>
        {
            // The panel is made before the screen's own button, right on top of it.
            panel = scene.CreateObject("panel");
            var layer = panel.AddComponent<UiLayer>();
            // The depth lifts the panel over a button that was made later and would otherwise lie
            // on top of it.
            layer.Depth = 10;
            layer.Modal = true;
            layer.Back = () => closes++;
            var shade = panel.AddComponent<Image>();
            shade.BlocksPointer = true;
            shade.Stretch();
            AddButton(panel, "ok", new Vector2(0, 100)).IsMainAction = true;
            AddButton(panel, "other", new Vector2(0, -100));
            behind = AddButton(scene, "behind", Vector2.Zero);
        });
        var behindClicks = 0;
        behind!.Clicked += () => behindClicks++;
        fixture.StepFrames(1);

        Assert.Equal("ok", FocusedName(fixture));
        Assert.Same(panel!.GetComponent<UiLayer>(), fixture.Runtime.Ui.TopModal);

        var input = fixture.Runtime.Input;
        // The panel's buttons are 100 above and below the centre and only 60 high, so this press
        // falls on the shade with "behind" directly under it. A click there would mean the shade
        // let the press through.
        var centre = input.ScreenSize / 2f;
        input.SetPointer(centre, true);
        fixture.StepFrames(1);
        input.SetPointer(centre, false);
        fixture.StepFrames(1);
        Assert.Equal(0, behindClicks);

        // One back press reaches the top panel only, and nothing after it sees the press.
        var seenAfter = false;
        input.SetKey(Key.Escape, true);
        fixture.StepFrames(1);
        // Read while Escape is still down, straight after the frame that handled it: the layer's
        // Back has used the press up, so later readers see none.
        seenAfter = input.BackPressed;
        input.SetKey(Key.Escape, false);
        fixture.StepFrames(1);
        Assert.Equal(1, closes);
        Assert.False(seenAfter);

        panel.SetActive(false);
        fixture.StepFrames(1);
        Assert.Null(fixture.Runtime.Ui.TopModal);
        Assert.Equal("behind", FocusedName(fixture));
    }

    [Fact]
    public void TapsQueuedInsideOneFrameAreEachSeenInTheOrderTheyCame()
    {
        var clicked = new List<string>();
        var fixture = new EngineFixture(scene =>
        {
            foreach (var (name, y) in new[] { ("first", -150f), ("second", -50f), ("third", 50f), ("fourth", 150f) })
            {
                // The loop variables are new in each round, so every handler adds its own button's
                // name.
                AddButton(scene, name, new Vector2(0, y)).Clicked += () => clicked.Add(name);
            }
        });
        fixture.StepFrames(1);

        // Three quick Tabs and an Enter, all pressed and let go between two frames.
        var input = fixture.Runtime.Input;
        input.QueuePress(Key.Tab);
        input.QueuePress(Key.Tab);
        input.QueuePress(Key.Tab);
        input.QueuePress(Key.Enter);
        Assert.Equal(4, input.PressCount);
        // Queuing records a press without marking the key as held.
        Assert.False(input.IsDown(Key.Tab));
        fixture.StepFrames(1);

        // The focus opened on the first; three Tabs later it is on the fourth.
        Assert.Equal(new[] { "fourth" }, clicked);
        Assert.Equal(0, input.PressCount);

        // A key the host reports both queued and held is still one press.
        input.QueuePress(Key.Tab);
        input.SetKey(Key.Tab, true);
        Assert.Equal(1, input.PressCount);
    }

    /// <summary>
    /// Gives each button a root object of its own as parent, for layouts where the parent does not
    /// matter.
    /// </summary>
    private static Button AddButton(Scene scene, string name, Vector2 offset) => AddButton(scene.CreateObject("holder"), name, offset);

    private static Button AddButton(SceneObject parent, string name, Vector2 offset)
    {
        var button = parent.CreateChild(name).AddComponent<Button>();
        // The anchor of one half on both axes makes the offset count from the screen centre, and
        // every button is 160 by 60.
        button.Place(new Vector2(0.5f, 0.5f), offset, new Vector2(160, 60));
        return button;
    }

    /// <summary>
    /// Gives "(none)" when nothing has the focus, so a failed comparison shows a readable name
    /// instead of a null error.
    /// </summary>
    private static string FocusedName(EngineFixture fixture) => fixture.Runtime.Ui.Focused?.Object.Name ?? "(none)";

    private static string[] Names(IReadOnlyList<Button> buttons) => buttons.Select(b => b.Object.Name).ToArray();

    /// <summary>
    /// Takes two frames, one with the key down and one with it up. Without the second, pressing the
    /// same key again would look like one long hold.
    /// </summary>
    private static void Press(EngineFixture fixture, Key key)
    {
        fixture.Runtime.Input.SetKey(key, true);
        fixture.StepFrames(1);
        fixture.Runtime.Input.SetKey(key, false);
        fixture.StepFrames(1);
    }

    /// <summary>
    /// Same two-frame rhythm as Press, for a pad button.
    /// </summary>
    private static void PressPad(EngineFixture fixture, PadButton button)
    {
        fixture.Runtime.Input.SetPadButton(button, true);
        fixture.StepFrames(1);
        fixture.Runtime.Input.SetPadButton(button, false);
        fixture.StepFrames(1);
    }
}
