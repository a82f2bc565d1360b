/*
 * Runs the real game scenes from Boot and follows what Escape does across scene changes. Tap holds
 * the key for a number of frames worked out from seconds, so the same tap can be tried at several
 * frame rates. The tests then let further frames run, because both the scene change and a wrongly
 * repeated back step would show only later.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Flow;

/// <summary>One tap of the back key is one step back, however long it is held and however fast the frames come.</summary>
public sealed class BackKeyTests
{
    [Theory]
    [InlineData(0.02, 30)]
    [InlineData(0.02, 144)]
    [InlineData(0.1, 60)]
    [InlineData(0.5, 30)]
    [InlineData(0.5, 60)]
    [InlineData(0.5, 144)]
    [InlineData(2.0, 60)]
    public void ATapInTheGarageLandsOnTheMenuWithNoQuitPrompt(double holdSeconds, int framesPerSecond)
    {
        var runtime = Boot("carSelect");
        var frame = 1f / framesPerSecond;
        runtime.StepFrames(5, frame);

        Tap(runtime, Key.Escape, holdSeconds, frame);
        // Waits up to two seconds of game frames for the menu and stops as soon as it is there.
        for (var i = 0; i < framesPerSecond * 2 && runtime.Scenes.ActiveScene.Name != "Menu"; i++)
        {
            runtime.Frame(frame);
        }

        // One more second on the menu gives a tap that was counted twice the time to open the quit
        // prompt.
        runtime.StepFrames(framesPerSecond, frame);
        Assert.Equal("Menu", runtime.Scenes.ActiveScene.Name);
        Assert.False(runtime.Scenes.ActiveScene.Find("quitPrompt")!.ActiveSelf, "the garage's tap also asked to quit");
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_goes_back()
    {
        var runtime = Boot("carSelect");
        runtime.StepFrames(5);

        // The host queues the press it saw between two frames; by the frame the key is up again.
        runtime.Input.QueuePress(Key.Escape);
        runtime.StepFrames(120);

        Assert.Equal("Menu", runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_second_tap_on_the_menu_asks_to_quit()
    {
        var runtime = Boot("carSelect");
        runtime.StepFrames(5);
        Tap(runtime, Key.Escape, 0.3, 1f / 60f);
        runtime.StepFrames(120);
        // Shows that the first tap left the prompt closed, so the check at the end can only be met
        // by the second.
        Assert.False(runtime.Scenes.ActiveScene.Find("quitPrompt")!.ActiveSelf);

        Tap(runtime, Key.Escape, 0.1, 1f / 60f);

        Assert.True(runtime.Scenes.ActiveScene.Find("quitPrompt")!.ActiveSelf);
    }

    [Fact]
    public void Over_the_game_over_panel_the_back_key_neither_pauses_nor_leaves_the_run()
    {
        var runtime = Boot(Planets.Earth.SceneName);
        runtime.StepFrames(10);
        var lives = car1Destroyed.Instance!;
        lives.gameover_done();
        runtime.StepFrames(2);

        Tap(runtime, Key.Escape, 0.1, 1f / 60f);
        runtime.StepFrames(60);

        Assert.Equal(Planets.Earth.SceneName, runtime.Scenes.ActiveScene.Name);
        Assert.True(lives.gameOverUI!.ActiveSelf);
        // A pause would show in two places, the pause panel and a changed time scale, so both are
        // checked.
        Assert.False(runtime.FindFirst<DiamondSpawner>()!.pauseUI!.ActiveSelf);
        Assert.Equal(1f, runtime.Time.TimeScale);
    }

    /// <summary>Holds the key down for about <paramref name="holdSeconds"/> of frames, then lets it go.</summary>
    internal static void Tap(GameRuntime runtime, Key key, double holdSeconds, float frame)
    {
        runtime.Input.SetKey(key, true);
        // At least one frame, even when the hold is shorter: 0.02 s at 30 frames per second is 0.6
        // of a frame and gives 1, while at 144 it is 2.88 and gives 3.
        var frames = Math.Max(1, (int)Math.Round(holdSeconds / frame));
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(frame);
        }

        runtime.Input.SetKey(key, false);
        // The release needs a frame of its own, or the next tap would continue this one.
        runtime.Frame(frame);
    }

    private static GameRuntime Boot(string scene)
    {
        // Static fields outlive a runtime, so what an earlier test left there is cleared before
        // the new game starts.
        car1Destroyed.stopScore = false;
        car1Destroyed.Instance = null;
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = new MemoryPreferences(), Scenes = GameScenes.CreateRegistry() });
        // A generous budget lets scene builds finish in few frames, so the frame counts in the
        // tests are not spent on loading.
        runtime.Scenes.LoadBudgetPerFrame = TimeSpan.FromSeconds(1);
        GameBoot.Start(runtime, scene);
        return runtime;
    }
}
