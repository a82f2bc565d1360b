using OrbitRally.Engine.Input;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Services;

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

        game.Click("musicDown");
        game.Click("musicDown");
        game.Click("effectsUp");
        game.Click("fullscreenButton");
        game.Click("windowSizeButton");
        game.Click("showFpsButton");

        var settings = PlayerSettings.Current;
        Assert.Equal(0.6f, settings.MusicVolume, 5);
        Assert.Equal(1f, settings.EffectsVolume);
        Assert.True(settings.Fullscreen);
        Assert.Equal((1600, 900), settings.WindowSize);
        Assert.Equal("60%", game.Find("musicValue").GetComponent<Text>()!.Content);
        Assert.Equal("1600 × 900", Label(game, "windowSizeButton"));
        Assert.Equal("On", Label(game, "showFpsButton"));

        // A change from the window (F11) shows on the open panel too.
        settings.Fullscreen = false;
        Assert.Equal("Off", Label(game, "fullscreenButton"));

        game.Click("done");
        Assert.False(game.Find("settingsPanel").ActiveSelf);
    }

    [Fact]
    public void ResetAsksFirstThenWipesProgressForGoodSoTheNextStartHas99Diamonds()
    {
        var store = new MemoryPreferences();
        GameServices.UseLocal(new GameSettings());
        store.SetFloat(PreferenceKeys.BestOnEarth, 321.5f);
        GameServices.Client.Leaderboard("HighScoreEarth").SubmitScore(321);
        var game = new LookFixture("Menu", store);
        Assert.Equal("Earth  321 m", game.Find("row0").GetComponent<Text>()!.Content);
        SaveManager.Instance.state.Diamonds = 12;
        SaveManager.Instance.state.carOwned = 0b111;
        SaveManager.Instance.Save();

        game.Click("settingsButton");
        game.Click("resetProgress");
        Assert.True(game.Find("resetPrompt").ActiveSelf);
        game.Click("cancelReset");
        Assert.False(game.Find("resetPrompt").ActiveSelf);
        Assert.Equal(12, SaveManager.Instance.state.Diamonds);

        game.Click("resetProgress");
        game.Click("confirmReset");
        game.Runtime.StepFrames(3);
        Assert.Equal("Menu", game.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(99, SaveManager.Instance.state.Diamonds);
        Assert.Equal("Earth  0 m", game.Find("row0").GetComponent<Text>()!.Content);

        // The next save of the session must not bring the old record back.
        SaveManager.Instance.Save();
        var restarted = new LookFixture("Menu", store);
        Assert.Equal(99, SaveManager.Instance.state.Diamonds);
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
        Assert.Equal(new[] { "musicDown", "musicUp", "effectsDown", "effectsUp", "fullscreenButton", "windowSizeButton", "showFpsButton", "resetProgress", "done" }, order);
        Assert.Equal("musicDown", game.Runtime.Ui.Focused!.Object.Name);

        Press(game, Key.Enter);
        Assert.Equal(0.7f, PlayerSettings.Current.MusicVolume, 5);
    }

    private static string Label(LookFixture game, string button) => game.Find(button).GetComponentInChildren<Text>()!.Content;

    private static void Press(LookFixture game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Runtime.StepFrames(1);
        game.Runtime.Input.SetKey(key, false);
        game.Runtime.StepFrames(1);
    }
}
