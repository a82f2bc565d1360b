/*
 * Plays the game from its start scene on a headless runtime and checks what a player would meet,
 * including saved values and logged warnings. Boot connects the test's own log sink and preference
 * store to a new runtime and starts the named scene. From there StepUntil runs frames until a
 * condition holds, and ClickButton finds a button by name and clicks it directly, without pointer
 * input. The store must be filled before Boot if a test wants the game to find a stored value.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Flow;

/// <summary>The game's scenes wired together: what a new player walks through, driven headless.</summary>
public sealed class SceneFlowTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so log and store start empty each
    /// time; the empty store is what makes the player new.
    /// </summary>
    private readonly MemoryLogSink log = new();
    private readonly MemoryPreferences store = new();

    [Fact]
    public void ANewPlayerPassesTheSplashReachesTheMenuAndStartsEarthThroughTheLoadingBar()
    {
        var runtime = Boot("Splash");
        Assert.NotNull(SaveManager.Instance);
        Assert.Equal(99, SaveManager.Instance.state.Diamonds);

        StepUntil(runtime, () => runtime.Scenes.ActiveScene.Name == "Menu", seconds: 4);
        Assert.InRange(runtime.Time.Time, 3.0, 3.1);

        ClickButton(runtime, "play");
        Assert.True(Find(runtime, "loading").ActiveSelf);
        StepUntil(runtime, () => runtime.Scenes.ActiveScene.Name == "PlanetSelect", seconds: 2);

        // Five planets locked: their play buttons only log.
        ClickButton(runtime, "play", under: "MoonCard");
        Assert.Contains("locked", log.Messages);
        Assert.Equal("PlanetSelect", runtime.Scenes.ActiveScene.Name);

        ClickButton(runtime, "play", under: "EarthCard");
        StepUntil(runtime, () => runtime.Scenes.ActiveScene.Name == "EarthPlanet", seconds: 2);
        runtime.StepFrames(120);
        // Boot set this flag to false, so finding it true means this run ended the drive within
        // the 120 frames.
        Assert.True(car1Destroyed.stopScore);
        Assert.True(store.GetFloat(PreferenceKeys.BestOnEarth) > 1.5f);
        // The manager created at the splash must survive the scene changes, without a second one
        // taking its place.
        Assert.Same(SaveManager.Instance, runtime.FindFirst<SaveManager>());

        // The leaderboard client's "Initialized" is a warning-level line by design; nothing else may warn.
        Assert.Equal(new[] { "Initialized" }, log.Warnings);
    }

    [Fact]
    public void EveryPlanetSceneBuildsAndRunsWithEverySoundRegistered()
    {
        var runtime = Boot("Splash");
        foreach (var planet in Planets.All)
        {
            // Loads each planet directly, so the locks of the planet screen play no part.
            Assert.True(runtime.Scenes.LoadScene(planet.SceneName));
            runtime.StepFrames(90);
            Assert.Equal(planet.SceneName, runtime.Scenes.ActiveScene.Name);
            Assert.NotNull(runtime.FindFirst<car1Destroyed>());
        }

        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void AStoredCarOutsideTheGarageDrivesTheFirstCarWithAWarning()
    {
        store.SetInt(PreferenceKeys.CharacterSelected, 99);
        var runtime = Boot("EarthPlanet");
        runtime.StepFrames(10);
        Assert.Contains(log.Warnings, w => w.Contains("99"));
        Assert.NotNull(runtime.Scenes.ActiveScene.Find("cartoonCar"));
        // The fallback car is used for this drive only; the stored choice is left as it was.
        Assert.Equal(99, store.GetInt(PreferenceKeys.CharacterSelected));
    }

    private GameRuntime Boot(string scene)
    {
        car1Destroyed.stopScore = false;
        car1Destroyed.Instance = null;
        var debug = new DebugLog();
        debug.AddSink(log);
        var runtime = new GameRuntime(new RuntimeOptions { Log = debug, Preferences = store, Scenes = GameScenes.CreateRegistry() });
        // Allows a full second of loading work per frame, so that loads are not spread thinly over
        // the frames the tests count.
        runtime.Scenes.LoadBudgetPerFrame = TimeSpan.FromSeconds(1);
        GameBoot.Start(runtime, scene);
        return runtime;
    }

    private static void StepUntil(GameRuntime runtime, Func<bool> done, double seconds)
    {
        // The condition is tested before each frame, so nothing runs if it already holds. The
        // limit is seconds times 60 frames: 4 s gives at most 240.
        for (var frames = 0; frames < seconds * 60 && !done(); frames++)
        {
            runtime.Frame(1f / 60f);
        }

        Assert.True(done(), $"still in {runtime.Scenes.ActiveScene.Name} after {seconds} s");
    }

    private static SceneObject Find(GameRuntime runtime, string name, string? under = null)
    {
        var root = under is null ? null : runtime.Scenes.ActiveScene.Find(under);
        foreach (var o in runtime.Scenes.ActiveScene.AllObjects())
        {
            if (o.Name == name && (root is null || IsUnder(o, root)))
            {
                return o;
            }
        }

        throw new InvalidOperationException($"No object '{name}' in {runtime.Scenes.ActiveScene.Name}.");
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        // Starts at the parent, so an object does not count as lying under itself.
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Click reports whether the button accepted it, so a disabled button fails the test here and
    /// not in a later wait.
    /// </summary>
    private static void ClickButton(GameRuntime runtime, string name, string? under = null) =>
        Assert.True(Find(runtime, name, under).GetComponent<Button>()!.Click(), $"{name} did not take the click");
}
