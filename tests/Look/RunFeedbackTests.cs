/*
 * Plays whole scenes headless through LookFixture and checks what the player sees after an event:
 * the jolt, flash and swelling of a hit, the rising +1, the record and unlock banners, the game
 * over panel, and the balance in menu and garage. A test starts a scene, triggers the event
 * directly on a component or button, steps frames at 60 to the second, and reads colours, offsets,
 * scales and texts off the widgets by object name. Player settings and run state are static, so
 * RunFeedbackTests resets them around its tests. Stored values must be in place before the scene
 * starts.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Garage;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Scenes.Feedback;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Settings;
using OrbitRally.Tests.Run;

namespace OrbitRally.Tests.Look;

public sealed class RunFeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one begins with default settings
    /// whatever ran before.
    /// </summary>
    public RunFeedbackTests() => PlayerSettings.Current = new PlayerSettings();

    public void Dispose()
    {
        PlayerSettings.Current = new PlayerSettings();
        RunWorld.ResetRunState();
    }

    /// <summary>
    /// The best is stored before the fixture is built, because its constructor already starts the
    /// scene and runs two frames.
    /// </summary>
    private static LookFixture Earth(float storedBest = 0f)
    {
        var store = new MemoryPreferences();
        store.SetFloat(PreferenceKeys.BestOnEarth, storedBest);
        return new LookFixture("EarthPlanet", store);
    }

    /// <summary>
    /// Delivers the collision straight to the car with a fresh object tagged as a meteor, so a hit
    /// comes at a chosen frame and does not wait for a meteor to fall.
    /// </summary>
    private static void Hit(LookFixture game)
    {
        var meteor = game.Runtime.Scenes.ActiveScene.CreateObject("Meteor");
        meteor.Tag = "meteor";
        game.Runtime.DeliverCollision(game.Runtime.FindFirst<car1Destroyed>()!.Object, new Collision(meteor));
    }

    /// <summary>
    /// Rounded rather than cut, so a product that lands a hair under a whole number does not lose a
    /// frame.
    /// </summary>
    private static void Seconds(LookFixture game, double seconds) => game.Runtime.StepFrames((int)Math.Round(seconds * 60));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_jolts_the_view_briefly_flashes_the_edges_red_and_swells_the_lives(bool reduceMotion)
    {
        // Set before the scene starts, so the run has the choice from its first frame.
        PlayerSettings.Current.ReduceMotion = reduceMotion;
        var game = Earth();
        var camera = Camera.Main(game.Runtime)!;
        var flash = game.Find("HitFlash").GetComponent<Vignette>()!;
        var pop = game.Find("Lives").GetComponent<PopAnimation>()!;
        Assert.Equal(0f, flash.Color.A);

        Hit(game);
        var jolts = new List<float>();
        var flashes = new List<float>();
        var swells = new List<float>();
        // Forty frames are two thirds of a second, long enough for all three effects to end; one
        // sample is taken after each frame.
        for (var frame = 0; frame < 40; frame++)
        {
            game.Runtime.StepFrames(1);
            jolts.Add(camera.ViewOffset.Length());
            flashes.Add(flash.Color.A);
            swells.Add(pop.CurrentScale);
        }

        var lastJolt = jolts.FindLastIndex(j => j > 0f);
        if (reduceMotion)
        {
            // FindLastIndex gives -1 when no frame moved the view. The flash and the swelling are
            // still expected below, so reduced motion takes away only the shake.
            Assert.Equal(-1, lastJolt);
        }
        else
        {
            Assert.True(jolts.Max() > 0.1f, $"The view hardly moved: {jolts.Max()}.");
            // The index counts from zero, so one is added to get the frames until the view was
            // last off centre; the upper bound allows one frame beyond ShakeSeconds.
            Assert.InRange(lastJolt + 1, 1, (int)(HitFeedback.ShakeSeconds * 60) + 1);
        }

        Assert.True(flashes[0] > 0.4f && flashes[^1] == 0f, $"The flash went {flashes[0]} → {flashes[^1]}.");
        Assert.True(swells.Max() > 1.2f && swells[^1] == 1f, $"The lives swelled to {swells.Max()} and ended at {swells[^1]}.");
        Assert.Equal("2", game.Find("Lives").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_pickup_raises_a_fading_plus_one_and_swells_the_count()
    {
        var game = Earth();
        var plusOne = game.Find("PlusOne").GetComponent<Text>()!;
        var pop = game.Find("Diamonds").GetComponent<PopAnimation>()!;
        Assert.False(plusOne.IsActiveAndEnabled);
        // The resting height is kept to compare with later ones. Screen Y grows downward, so a
        // rising text has a falling OffsetMin.Y.
        var rest = plusOne.OffsetMin.Y;

        game.Runtime.FindFirst<diamondCounter>()!.DiamondCounter();
        game.Runtime.StepFrames(6);
        Assert.True(plusOne.IsActiveAndEnabled);
        Assert.True(pop.CurrentScale > 1.1f);
        var early = (plusOne.OffsetMin.Y, plusOne.Color.A);

        // Compares frame 36 with frame 6: higher up and more transparent, yet still above zero
        // time to fade, as it is only gone after the extra second below.
        game.Runtime.StepFrames(30);
        Assert.True(plusOne.OffsetMin.Y < early.Item1 && early.Item1 < rest, "The +1 does not rise.");
        Assert.True(plusOne.Color.A < early.Item2, "The +1 does not fade.");

        Seconds(game, 1);
        Assert.False(plusOne.IsActiveAndEnabled);
        Assert.Equal(1f, pop.CurrentScale);
    }

    [Fact]
    public void Passing_the_best_and_the_next_planets_threshold_each_show_once_for_two_seconds()
    {
        // With 74 stored, the record falls first and the unlock follows at about 75.6, so the two
        // banners are triggered at different moments in one run.
        var game = Earth(storedBest: 74f);
        // Enough lives to outlast the 90 seconds of meteors stepped below.
        game.Runtime.FindFirst<car1Destroyed>()!.lives = 1000;
        var newBest = game.Find("NewBestBanner").GetComponent<Text>()!;
        var unlocked = game.Find("UnlockBanner").GetComponent<Text>()!;
        Assert.Equal("MOON UNLOCKED!", unlocked.Content);

        var newBestFrames = 0;
        var unlockFrames = 0;
        // NaN means not shown yet; the stored best is noted only in the first frame the banner is
        // up.
        var firstNewBest = double.NaN;
        var firstUnlock = double.NaN;
        for (var frame = 0; frame < 90 * 60; frame++)
        {
            game.Runtime.StepFrames(1);
            var best = game.Preferences.GetFloat(PreferenceKeys.BestOnEarth);
            if (newBest.IsActiveAndEnabled)
            {
                newBestFrames++;
                firstNewBest = double.IsNaN(firstNewBest) ? best : firstNewBest;
            }

            if (unlocked.IsActiveAndEnabled)
            {
                unlockFrames++;
                firstUnlock = double.IsNaN(firstUnlock) ? best : firstUnlock;
            }
        }

        // The stored best climbs during the run, so its value in that first frame tells at which
        // distance the banner came.
        Assert.InRange(firstNewBest, 74.0, 74.1);
        Assert.InRange(firstUnlock, 75.55, 75.65);
        // Two seconds are 120 frames, give or take one. The counts cover the whole run, so a
        // banner shown twice would reach about 240 and fail.
        Assert.InRange(newBestFrames, 119, 121);
        Assert.InRange(unlockFrames, 119, 121);
    }

    /// <summary>
    /// Four seconds of driving pass 3 but not 500. With 0 stored there is no earlier record to
    /// beat, so a first run sets a best without being praised for it.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, true)]
    [InlineData(500f, false)]
    public void Game_over_fades_in_with_the_runs_distance_the_best_and_new_best_only_when_this_run_set_it(float storedBest, bool setsNewBest)
    {
        var game = Earth(storedBest);
        Seconds(game, 4);
        // Ends the run directly, without hits, so the distance is that of the four seconds driven.
        game.Runtime.FindFirst<car1Destroyed>()!.gameover_done();
        game.Runtime.StepFrames(1);

        var panel = game.Find("GameOver");
        var group = panel.GetComponent<UiGroup>()!;
        Assert.True(group.Alpha < 0.2f, $"The panel appeared at once (alpha {group.Alpha}).");
        // The extra 0.05 is three frames of slack past the end of the entrance.
        Seconds(game, PanelEntrance.Seconds + 0.05);
        Assert.Equal(1f, group.Alpha);
        // The box must have come to rest at an OffsetMin.Y of -200, since -200 + 240 = 40.
        Assert.Equal(40f, panel.Children.First(c => c.Name == "Box").GetComponent<Image>()!.OffsetMin.Y + 240f, 3);

        Assert.Equal(game.Find("Distance").GetComponent<Text>()!.Content, game.Find("FinalDistance").GetComponent<Text>()!.Content);
        Assert.Equal(DistanceText.Format(game.Preferences.GetFloat(PreferenceKeys.BestOnEarth)), game.Find("FinalBest").GetComponent<Text>()!.Content);
        Assert.Equal(setsNewBest, game.Find("FinalNewBest").ActiveSelf);
        Assert.Equal(setsNewBest, game.Runtime.FindFirst<RecordCelebration>()!.SetNewBest);
    }

    /// <summary>
    /// Eighty seconds pass both 74 and the unlock at about 75.6. From 0 the planet opens but there
    /// is no record to beat; from 76 it was open already, so only the new best shows.
    /// </summary>
    [Theory]
    [InlineData(74f, true, true)]
    [InlineData(0f, false, true)]
    [InlineData(76f, true, false)]
    public void The_game_over_panel_names_the_planet_a_run_opened_beside_its_new_best(float storedBest, bool newBest, bool unlocked)
    {
        var game = Earth(storedBest);
        game.Runtime.FindFirst<car1Destroyed>()!.lives = 1000;
        Seconds(game, 80);
        game.Runtime.FindFirst<car1Destroyed>()!.gameover_done();
        Seconds(game, PanelEntrance.Seconds + 0.05);

        Assert.Equal(newBest, game.Find("FinalNewBest").ActiveInHierarchy);
        var opened = game.Find("FinalUnlocked");
        Assert.Equal(unlocked, opened.ActiveInHierarchy);
        Assert.Equal("MOON UNLOCKED!", opened.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Taps_going_on_as_the_run_ends_leave_the_game_over_focus_on_play_again_until_the_panel_settles()
    {
        var game = Earth();
        // With no lives left, the hit delivered at frame 20 of the loop is the one that ends the
        // run.
        game.Runtime.FindFirst<car1Destroyed>()!.lives = 0;
        Seconds(game, 1);
        var playAgain = game.Find("PlayAgain").GetComponent<Button>()!;
        // Keys alternate: Right goes down at frame 0 and up at 1, Down goes down at 3 and up at 4,
        // and so on. That makes a tap every three frames, 40 frames of them after the last hit.
        for (var frame = 0; frame < 60; frame++)
        {
            if (frame == 20)
            {
                Hit(game);
            }

            // A tap every few frames, before and after the last hit.
            game.Runtime.Input.SetKey(frame % 6 < 3 ? Key.Right : Key.Down, frame % 3 == 0);
            game.Runtime.StepFrames(1);
        }

        // Both keys are let go first, so that the press queued later is a new one and not a key
        // still held.
        game.Runtime.Input.SetKey(Key.Right, false);
        game.Runtime.Input.SetKey(Key.Down, false);
        game.Runtime.StepFrames(1);
        Assert.Same(playAgain, game.Runtime.Ui.Focused);

        // Once it has settled, the keys are the panel's.
        Seconds(game, PlanetRunScene.GameOverKeysSettle);
        game.Runtime.Input.QueuePress(Key.Down);
        game.Runtime.StepFrames(1);
        Assert.Equal("WatchReplay", game.Runtime.Ui.Focused?.Object.Name);
    }
}

/// <summary>
/// Covers the menu's balance, which counts up to a new value, unlike the garage's, which changes in
/// one frame.
/// </summary>
public sealed class BalanceCountTests
{
    [Theory]
    [InlineData("Menu", "balance", 50)]
    public void A_new_balance_is_counted_to_over_half_a_second_with_sparks(string scene, string label, int change)
    {
        var game = new LookFixture(scene);
        var text = game.Find(label).GetComponent<Text>()!;
        var display = game.Runtime.FindFirst<BalanceDisplay>()!;
        Assert.Equal("99", text.Content);
        Assert.All(display.sparks, s => Assert.False(s.IsActiveAndEnabled));

        // Only the saved state is changed; the display has to notice the difference by itself in
        // the frames that follow.
        SaveManager.Instance.state.Diamonds += change;
        var seen = new List<int>();
        // 36 frames are 0.6 seconds, six frames more than the half second the count takes, so the
        // last sample is the settled value.
        for (var frame = 0; frame < 36; frame++)
        {
            game.Runtime.StepFrames(1);
            seen.Add(int.Parse(text.Content));
            if (frame == 5)
            {
                Assert.All(display.sparks, s => Assert.True(s.IsActiveAndEnabled));
            }
        }

        Assert.True(seen.Distinct().Count() > 5, $"The balance jumped: {string.Join(", ", seen.Distinct())}.");
        Assert.Equal(99 + change, seen[^1]);
        // Neighbouring samples may be equal or move toward the target; with a change of +50, a
        // single step down gives the sign -1 and fails.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => Math.Sign(p.Second - p.First) != -Math.Sign(change)), "The count went back and forth.");
        Assert.All(display.sparks, s => Assert.False(s.IsActiveAndEnabled));
    }
}

/// <summary>
/// Checks that buying a car updates balance, button and mark together, and how these look when the
/// player moves to another car and back.
/// </summary>
public sealed class GarageBalanceAndMarksTests
{
    [Fact]
    public void A_purchase_shows_the_new_balance_in_its_frame_the_change_beside_it_and_marks_the_car()
    {
        var game = new LookFixture("carSelect");
        string Content(string name) => game.Find(name).GetComponent<Text>()!.Content;
        var balance = game.Find("TotalDiamond").GetComponent<Text>()!;
        var change = game.Find("BalanceChange").GetComponent<Text>()!;
        Assert.True(balance.IsActiveAndEnabled);
        Assert.Equal(("99", "1 / 15", 0f), (balance.Content, Content("carCount"), change.Color.A));
        Assert.False(game.Find("carMark").ActiveSelf);

        game.Click("buySet");
        string Button() => game.Find("buySet").GetComponentInChildren<Text>()!.Content;
        // Click runs one frame, and that is all the time the screen gets: 99 − 49 = 50 must
        // already stand there, with no counting.
        Assert.Equal(("50", "CURRENT", "−49"), (balance.Content, Button(), change.Content));
        Assert.True(change.Color.A > 0.9f);
        Assert.Equal(GarageMarks.DrivingMark, game.Find("carMark").Children[0].GetComponent<Text>()!.Content);

        // The price beside the balance fades by alpha, so its text stays and only the colour is
        // checked.
        game.Runtime.StepFrames(80);
        Assert.Equal(0f, change.Color.A);

        // Another car: its place, and no mark until it is owned; back again, a visit starts on SELECT.
        game.Runtime.FindFirst<CharacterSelection>()!.ToggleRight();
        game.Runtime.StepFrames(1);
        Assert.Equal("2 / 15", Content("carCount"));
        Assert.False(game.Find("carMark").ActiveSelf);
        game.Runtime.FindFirst<CharacterSelection>()!.ToggleLeft();
        game.Runtime.StepFrames(1);
        Assert.Equal(("1 / 15", "SELECT"), (Content("carCount"), Button()));
        // The car is still owned, so its mark returns although the button now offers SELECT.
        Assert.True(game.Find("carMark").ActiveSelf);
    }
}
