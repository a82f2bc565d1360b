/*
 * Plays the game's own planet scenes and checks what a run leaves behind: the best distance, the
 * diamond balance, the chest reward, the advert calls and the panel that owns the pointer. Input
 * goes in as keys, pointer moves or a delivered contact, and results are read from the live scene
 * and from the in-memory store. Tests step a frame between an action and its asserts so that
 * start-up and UI changes can take effect.
 */
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Audio;
using OrbitRally.Game.Content.Sounds;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Run;

public class PlanetRunSceneTests
{
    [Fact]
    public void AWovenRunOnEarthEndsWithItsBestItsDiamondsAndTheChestStored()
    {
        using var world = RunWorld.StartGame("EarthPlanet");
        var scene = world.Runtime.Scenes.ActiveScene;
        var lives = world.Runtime.FindFirst<car1Destroyed>()!;
        var gems = world.Runtime.FindFirst<diamondCounter>()!.diamondText!;
        var distance = scene.Find("Distance")!.GetComponent<Text>()!;

        // Weave: right for two seconds, left for two, until the fourth meteor finds the car.
        var frames = 0;
        // 120 frames are two seconds, so frames 0 to 119 steer right and 120 to 239 left. The cap
        // of 36,000 frames, ten minutes of game time, ends the loop even if no hit ends the run.
        while (!lives.isDeadcheck && frames < 60 * 600)
        {
            var right = frames / 120 % 2 == 0;
            world.Runtime.Input.SetKey(Key.Right, right);
            world.Runtime.Input.SetKey(Key.Left, !right);
            world.Frames(1);
            frames++;
        }

        Assert.True(lives.isDeadcheck, "the car survived ten minutes of meteors");
        Assert.False(car1Destroyed.stopScore);
        Assert.True(lives.gameOverUI!.ActiveSelf);
        Assert.Equal(-1, lives.lives);

        // The run was live from the first frame up to the one whose physics step brought the last hit.
        var best = world.Store.GetFloat(PreferenceKeys.BestOnEarth);
        Assert.Equal(FrameSum(frames - 1), best);
        Assert.Equal(DistanceText.Format(best), distance.Content);
        var picked = int.Parse(gems.Content);
        // A new save starts with 99 diamonds and each one picked adds one, so picking 4 stores
        // 103.
        Assert.Equal(99 + picked, StoredBalance(world));

        // After game over the shower goes on, but nothing of the run moves any more.
        var bestWrites = world.Store.Writes(PreferenceKeys.BestOnEarth);
        world.Seconds(3);
        // Counting writes also catches a rewrite of the same value, which comparing the stored
        // number would miss.
        Assert.Equal(bestWrites, world.Store.Writes(PreferenceKeys.BestOnEarth));
        Assert.Equal(DistanceText.Format(best), distance.Content);

        var closedChest = scene.Find("ChestClosed")!;
        Assert.True(closedChest.ActiveInHierarchy);
        closedChest.GetComponent<Button>()!.Click();
        world.Frames(1);
        var amount = int.Parse(scene.Find("Amount")!.GetComponent<Text>()!.Content);
        Assert.InRange(amount, 50, 99);
        Assert.Equal(99 + picked + amount, StoredBalance(world));
        Assert.False(closedChest.ActiveSelf);

        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void TheChestStartsTheAdvertServiceWithTheRunSoGameOverAsksAStartedService()
    {
        var ads = new RecordingAds();
        using var world = RunWorld.StartGame("EarthPlanet", advertising: ads);
        world.Frames(1);
        Assert.Equal(["initialise"], ads.Calls);

        // With no lives left the next hit ends the run. The contact is delivered by hand, so the
        // test need not wait for a meteor to fall on the car.
        world.Runtime.FindFirst<car1Destroyed>()!.lives = 0;
        world.Contact(world.Runtime.FindFirst<car1Destroyed>()!.Object, RunWorld.Tagged(world.Runtime.Scenes.ActiveScene, "Meteor", "meteor"));
        world.Frames(1);

        // The whole list is compared, so the order counts, and a second start or a repeated query
        // fails as well.
        Assert.Equal(["initialise", "ready? rewardedVideo"], ads.Calls);
        Assert.True(world.Runtime.Scenes.ActiveScene.Find("ChestClosed")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("EarthPlanet")]
    [InlineData("MoonPlanet")]
    [InlineData("NeptunePlanet")]
    [InlineData("MarsPlanet")]
    [InlineData("VenusPlanet")]
    [InlineData("JupiterPlanet")]
    public void EveryPlanetRegistersEverySoundItsRunPlays(string sceneName)
    {
        using var world = RunWorld.StartGame(sceneName);
        world.Frames(1);

        var names = world.Runtime.FindFirst<audioManager>()!.sounds.Select(s => s.name).ToHashSet();
        string[] played = ["mainTheme", "collide", "collectSound", .. Enumerable.Range(1, SoundLibrary.EngineCount).Select(n => "car" + n)];
        // Assert.Subset takes the superset first: each played name must be registered, while extra
        // registered sounds are allowed.
        Assert.Subset(names, played.ToHashSet());
        Assert.Equal(sceneName, world.Runtime.Scenes.ActiveScene.Name);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void ThePausePanelLiesAboveTheGameOverPanelAndTakesThePointer()
    {
        using var world = RunWorld.StartGame("EarthPlanet");
        world.Frames(1);
        var scene = world.Runtime.Scenes.ActiveScene;
        world.Runtime.FindFirst<car1Destroyed>()!.gameover_done();
        var pauser = world.Runtime.FindFirst<pauseGame>()!;
        pauser.gamePaused();
        world.Frames(1);

        // Whatever lies under the pointer on the game-over panel, the pause panel above it answers.
        var pausePanel = pauser.pauseUI!;
        var again = scene.Find("PlayAgain")!.GetComponent<Button>()!;
        var restarts = 0;
        again.Clicked += () => restarts++;
        var centre = again.ComputeRect(world.Runtime.Input.ScreenSize).Center;
        world.Runtime.Input.SetPointer(centre, down: false);
        world.Frames(1);
        var hovered = world.Runtime.Ui.Hovered;
        // No hover at all is accepted too, since the game-over button beneath does not have the
        // pointer then either.
        Assert.True(hovered is null || IsInside(hovered.Object, pausePanel), $"{hovered?.Object.Name} took the pointer");

        world.Runtime.Input.SetPointer(centre, down: true);
        world.Frames(1);
        world.Runtime.Input.SetPointer(centre, down: false);
        world.Frames(1);
        Assert.Equal(0, restarts);
    }

    /// <summary>
    /// Walks up the parents starting from the object itself, so the panel counts as inside itself;
    /// running past the root without meeting it gives false.
    /// </summary>
    private static bool IsInside(OrbitRally.Engine.Core.SceneObject o, OrbitRally.Engine.Core.SceneObject panel)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == panel)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Adds frame by frame in double and narrows to float only at the end, because the caller
    /// compares without a tolerance and a single multiplication could round differently.
    /// </summary>
    private static float FrameSum(int frames)
    {
        var sum = 0.0;
        for (var i = 0; i < frames; i++)
        {
            sum += RunWorld.Frame;
        }

        return (float)sum;
    }

    /// <summary>
    /// Reads the saved text from the store, not the save manager's memory, so a balance that was
    /// never written cannot pass.
    /// </summary>
    private static int StoredBalance(RunWorld world) =>
        Helper.Deserialize<SaveState>(world.Store.GetString(PreferenceKeys.Save)).Diamonds;

    /// <summary>
    /// Keeps the calls in order and reports every placement as ready, so game over can offer the
    /// chest.
    /// </summary>
    private sealed class RecordingAds : OrbitRally.Game.Services.IAdvertising
    {
        public List<string> Calls { get; } = new();

        public void Initialize(string gameId, bool testMode) => Calls.Add("initialise");

        public bool IsReady(string placementId)
        {
            Calls.Add("ready? " + placementId);
            return true;
        }
    }
}
