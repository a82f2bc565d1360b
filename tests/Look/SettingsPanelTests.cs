/*
 * Drives the settings panel of the "Menu" scene as a player would, by clicks and key presses, and
 * checks both the stored value and the text shown for it. LookFixture runs the scene; Label reads
 * a button's text and Press makes one full key press. PlayerSettings.Current, SaveManager.Instance
 * and GameServices are static and outlive a fixture. The settings are therefore reset around each
 * test, and the reset test uses one preferences store for two fixtures to play a restart.
 */
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Services;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Look;

public sealed class SettingsPanelTests : IDisposable
{
    public SettingsPanelTests() => PlayerSettings.Current = new PlayerSettings();

    public void Dispose() => PlayerSettings.Current = new PlayerSettings();

    [Fact]
    public void TheMenuOpensThePanelAndItsControlsChangeTheSettingsAndTheirTexts()
    {
        var game = new LookFixture("Menu");
        game.Click("settingsButton");
        Assert.True(game.Find("settingsPanel").ActiveSelf);

        // Each click takes off a tenth: the volume starts at 0.8, so two clicks leave 0.6.
        game.Click("musicDown");
        game.Click("musicDown");
        game.Click("effectsUp");
        game.Click("fullscreenButton");
        game.Click("windowSizeButton");
        game.Click("uiScaleButton");
        Assert.Equal("UI scale", game.Find("uiScaleCaption").GetComponent<Text>()!.Content);
        // This button is on the second page, so it is out of the hierarchy until nextPage is
        // clicked.
        Assert.False(game.Find("showFpsButton").ActiveInHierarchy);
        game.Click("nextPage");
        Assert.Equal("2 / 2", game.Find("pageNumber").GetComponent<Text>()!.Content);
        game.Click("showFpsButton");
        game.Click("reduceMotionButton");

        var settings = PlayerSettings.Current;
        // Compared to five decimals because steps of 0.1 do not add up exactly in a float.
        Assert.Equal(0.6f, settings.MusicVolume, 5);
        Assert.Equal(1f, settings.EffectsVolume);
        Assert.True(settings.Fullscreen);
        Assert.Equal((1600, 900), settings.WindowSize);
        Assert.Equal(0.75f, settings.UiScale);
        Assert.Equal("75%", Label(game, "uiScaleButton"));
        Assert.Equal("60%", game.Find("musicValue").GetComponent<Text>()!.Content);
        Assert.Equal("1600 × 900", Label(game, "windowSizeButton"));
        Assert.Equal("On", Label(game, "showFpsButton"));
        Assert.True(settings.ReduceMotion);
        Assert.Equal("On", Label(game, "reduceMotionButton"));

        // A change from the window (F11) shows on the open panel too.
        settings.Fullscreen = false;
        // No frame is stepped after the change, so the label has to follow the change itself.
        Assert.Equal("Off", Label(game, "fullscreenButton"));

        game.Click("done");
        Assert.False(game.Find("settingsPanel").ActiveSelf);
    }

    [Fact]
    public void ResetAsksFirstThenWipesProgressForGoodSoTheNextStartHas99Diamonds()
    {
        // The test keeps this store and hands it to both fixtures, so it plays the part of the
        // storage that outlasts the program.
        var store = new MemoryPreferences();
        GameServices.UseLocal(new GameSettings());
        // The record goes into both the store and the local leaderboard before the menu is built,
        // so a reset that clears only one of them could let 321 metres back in.
        store.SetFloat(PreferenceKeys.BestOnEarth, 321.5f);
        GameServices.Client.Leaderboard("HighScoreEarth").SubmitScore(321);
        var game = new LookFixture("Menu", store);
        Assert.Equal("Earth  321.5m", game.Find("row0").GetComponent<Text>()!.Content);
        // Values that differ from a new save, written out, so that the checks below can tell a
        // real wipe from a state that was never changed.
        SaveManager.Instance.state.Diamonds = 12;
        SaveManager.Instance.state.carOwned = 0b111;
        SaveManager.Instance.Save();

        game.Click("settingsButton");
        game.Click("resetProgress");
        Assert.True(game.Find("resetPrompt").ActiveSelf);
        game.Click("cancelReset");
        Assert.False(game.Find("resetPrompt").ActiveSelf);
        // Cancelling must leave the progress alone, not just close the prompt.
        Assert.Equal(12, SaveManager.Instance.state.Diamonds);

        game.Click("resetProgress");
        game.Click("confirmReset");
        game.Runtime.StepFrames(3);
        Assert.Equal("Menu", game.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(99, SaveManager.Instance.state.Diamonds);
        Assert.Equal("Earth  0.0m", game.Find("row0").GetComponent<Text>()!.Content);

        // The next save of the session must not bring the old record back.
        SaveManager.Instance.Save();
        // A second fixture over the same store stands for the next start of the game.
        var restarted = new LookFixture("Menu", store);
        Assert.Equal(99, SaveManager.Instance.state.Diamonds);
        // Compared with a new SaveState rather than a fixed number, so the test still holds if the
        // cars owned at the start change.
        Assert.Equal(new SaveState().carOwned, SaveManager.Instance.state.carOwned);
        Assert.Equal("99", restarted.Find("balance").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void TheKeyboardReachesOnlyThePanelsButtonsWhileItIsOpen()
    {
        var game = new LookFixture("Menu");
        game.Runtime.StepFrames(120);
        game.Click("settingsButton");
        Press(game, Key.Tab);

        var order = game.Runtime.Ui.FocusOrder.Select(b => b.Object.Name).ToArray();
        // The whole list is compared, so a menu button behind the panel would fail it. Buttons of
        // the second page, such as showFpsButton, are missing because the first page is open.
        Assert.Equal(new[] { "musicDown", "musicUp", "effectsDown", "effectsUp", "uiScaleButton", "windowSizeButton", "fullscreenButton", "previousPage", "nextPage", "resetProgress", "controlsButton", "done" }, order);
        Assert.Equal("musicDown", game.Runtime.Ui.Focused!.Object.Name);

        // Enter presses the focused musicDown, which takes the volume from 0.8 to 0.7.
        Press(game, Key.Enter);
        Assert.Equal(0.7f, PlayerSettings.Current.MusicVolume, 5);
    }

    [Fact]
    public void TheControlsPageBindsTheNextKeyPressedAndEscapeOrAClickCancels()
    {
        var game = new LookFixture("Menu");
        game.Click("settingsButton");
        game.Click("controlsButton");
        Assert.True(game.Find("controlsPanel").ActiveSelf);
        Assert.Equal("Start", game.Find("pausePad").GetComponent<Text>()!.Content);

        // The key that pressed the button is not taken as the answer; the next one is.
        game.Runtime.Input.SetKey(Key.Enter, true);
        // Clicked directly while Enter is already down, as when Enter itself pressed the button;
        // the prompt must survive the frame in which the key is still held.
        Assert.True(game.Find("steerLeftKey2").GetComponent<Button>()!.Click());
        game.Runtime.StepFrames(1);
        game.Runtime.Input.SetKey(Key.Enter, false);
        Assert.True(game.Find("keyPrompt").ActiveSelf);
        // D belonged to the second key of Steer right and A to that of Steer left. Binding D to
        // the left swaps them, so neither action loses a key.
        Press(game, Key.D);
        Assert.False(game.Find("keyPrompt").ActiveSelf);
        Assert.Equal("D", Label(game, "steerLeftKey2"));
        Assert.Equal("A", Label(game, "steerRightKey2"));
        Assert.Equal("D moved from Steer right, which now has A.", game.Find("notice").GetComponent<Text>()!.Content);

        // Tries both ways out in turn, Escape and then a pointer press and release. Pause still
        // having P shows that neither was taken as its new key.
        game.Click("pauseKey1");
        Press(game, Key.Escape);
        game.Click("pauseKey1");
        game.Runtime.Input.SetPointer(new System.Numerics.Vector2(5, 5), true);
        game.Runtime.StepFrames(1);
        game.Runtime.Input.SetPointer(new System.Numerics.Vector2(5, 5), false);
        game.Runtime.StepFrames(1);
        Assert.False(game.Find("keyPrompt").ActiveSelf);
        Assert.Equal(Key.P, PlayerSettings.Current.Keys.Get(GameAction.Pause, 0));

        game.Click("resetKeys");
        Assert.Equal("A", Label(game, "steerLeftKey2"));
        // The slot index counts from 0 while the object names count from 1, so index 1 here is the
        // key shown on steerRightKey2.
        Assert.Equal(Key.D, PlayerSettings.Current.Keys.Get(GameAction.SteerRight, 1));
    }

    /// <summary>
    /// Relies on the text being on the button's first child; with another child in front, this
    /// fails on null.
    /// </summary>
    private static string Label(LookFixture game, string button) => game.Find(button).Children[0].GetComponent<Text>()!.Content;

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that a later press of the
    /// same key is seen as new.
    /// </summary>
    private static void Press(LookFixture game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Runtime.StepFrames(1);
        game.Runtime.Input.SetKey(key, false);
        game.Runtime.StepFrames(1);
    }
}
