/*
 * Checks the player's key bindings from the rules of rebinding, through the settings file, to the
 * hints shown during a run. Each action has two key slots, and the tests read both at once through
 * Pair, where null is an empty slot. Bind answers with a text when it displaces or refuses a key
 * and with null when there is nothing to report, so the slots are checked as well as the answer.
 * The file tests work in a temporary directory, while the hint test replaces the static
 * PlayerSettings.Current and puts a new one back at the end.
 */
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Game.Settings;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Look;

public sealed class KeyBindingsTests
{
    [Fact]
    public void AKeyBoundElsewhereIsSwappedWithANoticeSoNoKeyEverDoesTwoThings()
    {
        // The test relies on the defaults: steer left has Left and A, steer right has Right and D,
        // and pause has P with an empty second slot.
        var keys = new KeyBindings();

        // Onto a filled slot: the other action takes this slot's old key.
        Assert.Equal("D moved from Steer right, which now has ←.", keys.Bind(GameAction.SteerLeft, 0, Key.D));
        Assert.Equal((Key.D, Key.A), Pair(keys, GameAction.SteerLeft));
        // D sat in steer right's second slot, so that slot receives Left, the key that D pushed
        // out.
        Assert.Equal((Key.Right, Key.Left), Pair(keys, GameAction.SteerRight));

        // Onto an empty slot: the other place is left empty.
        Assert.Equal("A moved from Steer left.", keys.Bind(GameAction.Pause, 1, Key.A));
        Assert.Equal((Key.D, (Key?)null), Pair(keys, GameAction.SteerLeft));
        Assert.Equal((Key.P, Key.A), Pair(keys, GameAction.Pause));

        // Between the two slots of one action, and a key no one had: a plain move.
        Assert.Equal("A moved from Pause, which now has P.", keys.Bind(GameAction.Pause, 0, Key.A));
        Assert.Null(keys.Bind(GameAction.Screenshot, 1, Key.J));
        // Binding a key to the slot it already fills changes nothing and gives no notice.
        Assert.Null(keys.Bind(GameAction.Screenshot, 1, Key.J));

        // The swap must reach the input queries too: D now steers left only, and J works from a
        // second slot just as from a first.
        var input = new InputState();
        input.SetKey(Key.D, true);
        input.SetKey(Key.J, true);
        Assert.True(keys.IsDown(input, GameAction.SteerLeft));
        Assert.False(keys.IsDown(input, GameAction.SteerRight));
        Assert.True(keys.WasPressed(input, GameAction.Screenshot));

        keys.Reset();
        // GameAction.Count is the end marker of the enum and not an action, so the loop covers
        // every action.
        for (var action = (GameAction)0; action < GameAction.Count; action++)
        {
            Assert.Equal((KeyBindings.DefaultOf(action, 0), KeyBindings.DefaultOf(action, 1)), Pair(keys, action));
        }
    }

    /// <summary>
    /// Whether a key is refused depends on the action: Enter is barred from Fullscreen here but
    /// accepted for Pause below, while F3 is refused for a steering action as well.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Fullscreen, 0, Key.Enter, "Enter works the menus, so it can't be Fullscreen.")]
    [InlineData(GameAction.Screenshot, 1, Key.Tab, "Tab works the menus, so it can't be Screenshot.")]
    [InlineData(GameAction.Fullscreen, 1, Key.Escape, "Esc works the menus, so it can't be Fullscreen.")]
    [InlineData(GameAction.Screenshot, 0, Key.Up, "↑ works the menus, so it can't be Screenshot.")]
    // A swap that would hand fullscreen the left arrow is refused as well.
    [InlineData(GameAction.SteerLeft, 0, Key.F11, "F11 stays with Fullscreen: ← works the menus, so it can't be Fullscreen.")]
    // The frame rate's own key goes to no action at all.
    [InlineData(GameAction.SteerLeft, 1, Key.F3, "F3 shows the frame rate, so it can't be Steer left.")]
    [InlineData(GameAction.Fullscreen, 0, Key.F3, "F3 shows the frame rate, so it can't be Fullscreen.")]
    public void AKeyTheUiKeepsIsRefusedWithItsReasonAndNothingMoves(GameAction action, int slot, Key key, string reason)
    {
        var keys = new KeyBindings();

        Assert.Equal(reason, keys.Bind(action, slot, key));

        // All actions are compared, not just the one asked for, because a half-done swap would
        // show up in the other action.
        for (var a = (GameAction)0; a < GameAction.Count; a++)
        {
            Assert.Equal((KeyBindings.DefaultOf(a, 0), KeyBindings.DefaultOf(a, 1)), Pair(keys, a));
        }

        // The same keys stay free for the actions of a run, and from a settings file are refused alike.
        Assert.Null(keys.Bind(GameAction.Pause, 1, Key.Enter));
        // Replace returns the actions whose given keys it refused. Enter is not taken over, so
        // Fullscreen is left with F11 alone.
        Assert.Equal([GameAction.Fullscreen], keys.Replace(new Dictionary<GameAction, (Key?, Key?)> { [GameAction.Fullscreen] = (Key.F11, Key.Enter) }));
        Assert.Equal((Key.F11, (Key?)null), Pair(keys, GameAction.Fullscreen));
    }

    /// <summary>
    /// Rebinding pause on the keyboard must not touch the pad, where Start still pauses, East still
    /// goes back and the stick still steers.
    /// </summary>
    [Fact]
    public void ThePadStaysFixedWhateverTheKeys()
    {
        var keys = new KeyBindings();
        keys.Bind(GameAction.Pause, 0, Key.Q);
        // A negative horizontal value is a push to the left, and -0.8 is far enough to count as
        // steering.
        var input = new InputState { PadConnected = true, PadHorizontal = -0.8f };
        input.SetPadButton(PadButton.Start, true);
        input.SetPadButton(PadButton.East, true);

        Assert.True(keys.IsDown(input, GameAction.SteerLeft));
        Assert.False(keys.IsDown(input, GameAction.SteerRight));
        Assert.True(keys.WasPressed(input, GameAction.Pause));
        Assert.True(keys.IsDown(input, GameAction.Back));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        Assert.Equal("Start", KeyBindings.PadGlyph(GameAction.Pause));
    }

    [Fact]
    public void BindingsAndTheUiScaleAreWrittenReadablyAndReadBack()
    {
        using var dir = new TempDirectory();
        var path = dir.File(PlayerSettingsFile.FileName);
        var log = new DebugLog();
        var settings = PlayerSettingsFile.Load(path, log);
        settings.Keys.Bind(GameAction.SteerLeft, 1, Key.J);
        settings.Keys.Bind(GameAction.Pause, 1, Key.Space);
        settings.UiScale = 1.5f;

        // No save is called before this read, so the binds and the new scale must have been
        // written to the file as they were made.
        var text = File.ReadAllText(path);
        Assert.Contains("\"steerLeft\": [", text);
        Assert.Contains("\"J\"", text);
        // A second load builds new settings from the file alone, so the values checked below
        // cannot come from memory.
        var again = PlayerSettingsFile.Load(path, log);
        Assert.Equal((Key.Left, Key.J), Pair(again.Keys, GameAction.SteerLeft));
        Assert.Equal((Key.P, Key.Space), Pair(again.Keys, GameAction.Pause));
        Assert.Equal(1.5f, again.UiScale);

        // Null takes the chosen scale away again, and this must reach the file as well.
        settings.UiScale = null;
        Assert.Null(PlayerSettingsFile.Load(path, log).UiScale);
    }

    /// <summary>
    /// Each row pairs one bad entry with a valid pause binding: an unknown key name, a plain string
    /// instead of a list, a key given twice, a number as a name, a key pause has already taken, the
    /// reserved F3, an unknown action and a scale that is not accepted.
    /// </summary>
    [Theory]
    [InlineData("""{ "keys": { "steerLeft": ["Left", "Banana"], "pause": ["Q"] } }""", "'steerLeft'")]
    [InlineData("""{ "keys": { "steerLeft": "J", "pause": ["Q"] } }""", "'steerLeft'")]
    [InlineData("""{ "keys": { "steerLeft": ["J", "J"], "pause": ["Q"] } }""", "'steerLeft'")]
    [InlineData("""{ "keys": { "steerLeft": ["Left", "7"], "pause": ["Q"] } }""", "'steerLeft'")]
    [InlineData("""{ "keys": { "pause": ["Q"], "back": ["Q"] } }""", "'back'")]
    [InlineData("""{ "keys": { "steerLeft": ["Left", "F3"], "pause": ["Q"] } }""", "'steerLeft'")]
    [InlineData("""{ "keys": { "jump": ["J"], "pause": ["Q"] } }""", "'jump'")]
    [InlineData("""{ "uiScale": 3, "keys": { "pause": ["Q"] } }""", "'uiScale'")]
    public void ABadBindingWarnsOnceAndKeepsItsDefaultWhileTheGoodOnesStand(string json, string named)
    {
        using var dir = new TempDirectory();
        var path = dir.File(PlayerSettingsFile.FileName);
        File.WriteAllText(path, json);
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);

        var settings = PlayerSettingsFile.Load(path, log);

        // Single fails on a second warning, so one bad entry must be reported exactly once and by
        // its name.
        Assert.Contains(named, Assert.Single(sink.Warnings));
        // An action's keys are accepted or refused as a pair: with Left and Banana the valid Left
        // does not stand alone, and A returns with it from the defaults.
        Assert.Equal((Key.Left, Key.A), Pair(settings.Keys, GameAction.SteerLeft));
        // A list of one key fills the first slot and leaves the second empty.
        Assert.Equal((Key.Q, (Key?)null), Pair(settings.Keys, GameAction.Pause));
        Assert.Equal((Key.Escape, (Key?)null), Pair(settings.Keys, GameAction.Back));
    }

    /// <summary>
    /// A key given in the file beats another action's default: pause takes A, steer left keeps only
    /// Left, and no warning is logged. Only two entries in the file that claim the same key count
    /// as a mistake.
    /// </summary>
    [Fact]
    public void A_file_that_gives_one_action_another_actions_default_key_takes_it_from_that_action()
    {
        using var dir = new TempDirectory();
        var path = dir.File(PlayerSettingsFile.FileName);
        File.WriteAllText(path, """{ "keys": { "pause": ["A"] } }""");
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);

        var keys = PlayerSettingsFile.Load(path, log).Keys;

        Assert.Equal((Key.A, (Key?)null), Pair(keys, GameAction.Pause));
        Assert.Equal((Key.Left, (Key?)null), Pair(keys, GameAction.SteerLeft));
        Assert.Empty(sink.Warnings);
    }

    [Fact]
    public void TheRunsHintsFollowARebindingAndTheDeviceInHandAtOnce()
    {
        // The settings are static, so the test starts from new ones to have the default keys
        // whatever ran before.
        PlayerSettings.Current = new PlayerSettings();
        try
        {
            var game = new LookFixture("EarthPlanet");
            var left = game.Find("LeftControl").Children[1].GetComponent<OrbitRally.Engine.Ui.Text>()!;
            var pause = game.Find("PauseHint").GetComponent<OrbitRally.Engine.Ui.Text>()!;
            Assert.Equal(("←/A", "P"), (left.Content, pause.Content));

            PlayerSettings.Current.Keys.Bind(GameAction.SteerLeft, 0, Key.J);
            // The hints are brought up to date in a frame step, so each change needs one before it
            // can be read.
            game.Runtime.StepFrames(1);
            Assert.Equal("J/A", left.Content);

            // A reset, and the keys a settings file gives, reach the hints as a rebinding does.
            PlayerSettings.Current.Keys.Reset();
            game.Runtime.StepFrames(1);
            Assert.Equal("←/A", left.Content);
            PlayerSettings.Current.Keys.Replace(new Dictionary<GameAction, (Key?, Key?)> { [GameAction.Pause] = (Key.Q, null) });
            game.Runtime.StepFrames(1);
            Assert.Equal("Q", pause.Content);

            // Pressing a pad button makes the pad the device in hand, and the hints stay on its
            // names after the button is released.
            game.Runtime.Input.SetPadButton(PadButton.Start, true);
            game.Runtime.StepFrames(1);
            game.Runtime.Input.SetPadButton(PadButton.Start, false);
            game.Runtime.StepFrames(1);
            Assert.Equal(("Stick ◀", "Start"), (left.Content, pause.Content));

            // A steady frame rewrites nothing.
            var shown = left.Content;
            game.Runtime.StepFrames(3);
            // Same compares the instance, so even writing an equal text again would fail.
            Assert.Same(shown, left.Content);
        }
        finally
        {
            // In the finally block so that a failed check cannot leave these bindings to other
            // tests.
            PlayerSettings.Current = new PlayerSettings();
        }
    }

    /// <summary>
    /// Reads both slots as one tuple of nullable keys, which is why expected values with an empty
    /// slot cast null to Key?.
    /// </summary>
    private static (Key?, Key?) Pair(KeyBindings keys, GameAction action) => (keys.Get(action, 0), keys.Get(action, 1));
}
