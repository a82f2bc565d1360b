/*
 * Tests the ways a run is paused and resumed (the pause key, direct calls, the application's pause
 * notification and the back key) and the two buttons that leave for another scene. The outcome is
 * read from the panel, the time scale and the recorded sounds; a time scale of 0 is what freezes
 * the game while frames go on being stepped. The first test boots the real game, the others build
 * only the parts they need. PauseWorld sets up one of the two components that react to the
 * notification.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Tests.Run;

public class PauseTests
{
    [Fact]
    public void The_pause_key_pauses_the_run_a_second_press_resumes_it_and_over_a_finished_run_it_does_nothing()
    {
        // These statics outlive a single test, and this runtime is built by hand, so they are put
        // back to a fresh state first.
        car1Destroyed.stopScore = false;
        car1Destroyed.Instance = null;
        OrbitRally.Game.Settings.PlayerSettings.Current = new OrbitRally.Game.Settings.PlayerSettings();
        var runtime = new GameRuntime(new RuntimeOptions { Preferences = new OrbitRally.Engine.Storage.MemoryPreferences(), Scenes = OrbitRally.Game.Scenes.GameScenes.CreateRegistry() });
        // A generous budget keeps a slow machine from spreading the scene load over more than the
        // ten frames stepped below.
        runtime.Scenes.LoadBudgetPerFrame = TimeSpan.FromSeconds(1);
        OrbitRally.Game.Scenes.GameBoot.Start(runtime, OrbitRally.Game.Gameplay.Planets.Earth.SceneName);
        runtime.StepFrames(10);
        var pausePanel = runtime.FindFirst<PauseKeys>()!.Pauser!.pauseUI!;

        runtime.Input.QueuePress(Key.P);
        runtime.StepFrames(2);
        Assert.True(pausePanel.ActiveSelf);
        Assert.Equal(0f, runtime.Time.TimeScale);

        // This press arrives while the time scale is 0, so the key must still be read when game
        // time stands still; otherwise the pause could not be left.
        runtime.Input.QueuePress(Key.P);
        runtime.StepFrames(2);
        Assert.False(pausePanel.ActiveSelf);
        Assert.Equal(1f, runtime.Time.TimeScale);

        // Ends the run without a hit, so the car and its scene remain and only the finished state
        // can make the key do nothing.
        car1Destroyed.Instance!.gameover_done();
        runtime.StepFrames(2);
        runtime.Input.QueuePress(Key.P);
        runtime.StepFrames(2);
        Assert.False(pausePanel.ActiveSelf);
        Assert.Equal(1f, runtime.Time.TimeScale);
    }

    [Fact]
    public void PauseFreezesTheCounterTheSpawnersAndTheSteeringUntilResume()
    {
        using var world = RunWorld.Start(scene =>
        {
            RunWorld.AddSounds(scene);
            var planet = RunParts.Planet(scene);
            RunParts.MeteorSpawner(scene, planet);
            RunParts.DiamondSpawner(scene, planet, period: 1f);
            scene.CreateObject("Counter").AddComponent<scorePlanetEarth>().scoreInEarth = RunParts.Label(scene, "Distance");
            scene.CreateObject("Pause").AddComponent<pauseGame>().pauseUI = RunParts.Panel(scene, "PausePanel");
            var car = scene.CreateObject("Car");
            car.Transform.Position = new Vector3(0, 30, 0);
            car.AddComponent<RigidBody>().UseGravity = false;
            car.AddComponent<PlayerMovementScript>();
        });
        // No lives component in this scene raises the running flag, so the test does it.
        car1Destroyed.stopScore = true;
        var pauser = world.Runtime.FindFirst<pauseGame>()!;
        var car = world.Runtime.FindFirst<PlayerMovementScript>()!;
        var distance = world.Runtime.Scenes.ActiveScene.Find("Distance")!.GetComponent<Text>()!;
        // Steering is pressed and not released, so a car that still turned during the pause would
        // show a changed rotation.
        car.OnPress();
        world.Seconds(0.5);

        pauser.gamePaused();
        Assert.True(pauser.pauseUI!.ActiveSelf);
        Assert.Equal(0f, world.Runtime.Time.TimeScale);
        Assert.Equal("stop mainTheme", world.Audio.Calls.Last());
        // Tuples compare by value, so a single extra meteor or diamond, or the slightest movement,
        // breaks the equality after the pause.
        var before = (Meteors: world.All<meteorCol>().Count, Diamonds: world.All<coinPicker>().Count, distance.Content, car.Transform.Position, car.Transform.Rotation);
        // Long enough to matter: with its 1 s period the diamond spawner would add five diamonds
        // in this time if it were not frozen.
        world.Seconds(5);
        Assert.Equal(before, (world.All<meteorCol>().Count, world.All<coinPicker>().Count, distance.Content, car.Transform.Position, car.Transform.Rotation));

        pauser.gameResume();
        Assert.False(pauser.pauseUI.ActiveSelf);
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
        Assert.Equal("play mainTheme", world.Audio.Calls.Last());
        // Half a second ran before the pause and one second runs after it, 1.5 s of game time in
        // all. That gives "1.5m" and one more diamond; had the five paused seconds counted, both
        // would be higher.
        world.Seconds(1);
        Assert.Equal(before.Meteors + 1, world.All<meteorCol>().Count);
        Assert.Equal(before.Diamonds + 1, world.All<coinPicker>().Count);
        Assert.Equal("1.5m", distance.Content);
        Assert.NotEqual(before.Position, car.Transform.Position);
        Assert.NotEqual(before.Rotation, car.Transform.Rotation);
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// The value passed makes no difference to this component: false, which reports the return to
    /// the application, pauses just as true does.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PauseGamePausesOnEitherNotification(bool paused)
    {
        using var world = PauseWorld<pauseGame>();

        world.Runtime.SetApplicationPaused(paused);

        Assert.True(world.Runtime.Scenes.ActiveScene.Find("PausePanel")!.ActiveSelf);
        Assert.Equal(0f, world.Runtime.Time.TimeScale);
        Assert.Equal(["stop mainTheme"], world.Audio.Calls);
    }

    /// <summary>
    /// A run that has not started has no Instance and still pauses; only one flagged as finished is
    /// left alone.
    /// </summary>
    [Theory]
    [InlineData("no run started yet", true)]
    [InlineData("a live run", true)]
    [InlineData("a finished run", false)]
    public void PauseInBackgroundLeavesOnlyAFinishedRunAlone(string run, bool pauses)
    {
        using var world = PauseWorld<pauseInBackground>();
        if (run != "no run started yet")
        {
            var lives = world.Runtime.Scenes.ActiveScene.CreateObject("Lives").AddComponent<car1Destroyed>();
            // The lives component needs this frame to start and take Instance before the run can
            // be ended through it.
            world.Frames(1);
            if (run == "a finished run")
            {
                lives.gameover_done();
            }

            // Removes the sounds of the run's start and end, so the comparison sees only what the
            // notification caused.
            world.Audio.Calls.Clear();
        }

        world.Runtime.SetApplicationPaused(true);

        Assert.Equal(pauses, world.Runtime.Scenes.ActiveScene.Find("PausePanel")!.ActiveSelf);
        Assert.Equal(pauses ? 0f : 1f, world.Runtime.Time.TimeScale);
        Assert.Equal(pauses ? ["stop mainTheme"] : [], world.Audio.Calls);
    }

    [Fact]
    public void PauseInBackgroundOnReturnOnlyLogs()
    {
        using var world = PauseWorld<pauseInBackground>();
        world.Runtime.SetApplicationPaused(true);
        // Emptied after the first pause, so that a second stop of the theme, or its restart, would
        // show up.
        world.Audio.Calls.Clear();

        world.Runtime.SetApplicationPaused(false);

        Assert.Equal("paused", world.Log.Messages.Last());
        Assert.True(world.Runtime.Scenes.ActiveScene.Find("PausePanel")!.ActiveSelf);
        Assert.Equal(0f, world.Runtime.Time.TimeScale);
        Assert.Empty(world.Audio.Calls);
    }

    /// <summary>
    /// Neither the load nor the new scene touches the time scale: a restart from a paused game is
    /// still paused in the new scene, and the load completes even at 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void PlayAgainLoadsEarthAndKeepsTheTimeScale(float timeScale)
    {
        using var world = RunWorld.Start(scene => scene.CreateObject("Again").AddComponent<playAgain>());
        world.Runtime.Time.TimeScale = timeScale;

        world.Runtime.FindFirst<playAgain>()!.PlayAgain();
        world.Frames(1);

        Assert.Equal("EarthPlanet", world.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(timeScale, world.Runtime.Time.TimeScale);
    }

    [Fact]
    public void GarageButtonLoadsTheGarage()
    {
        using var world = RunWorld.Start(scene => scene.CreateObject("Again").AddComponent<playAgain>());

        world.Runtime.FindFirst<playAgain>()!.carSelectMenu();
        world.Frames(1);

        Assert.Equal("carSelect", world.Runtime.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeldBackKeyPausesOnceOnlyWhereThePlatformHasOne(bool hasBackKey)
    {
        using var world = RunWorld.Start(
            scene =>
            {
                RunWorld.AddSounds(scene);
                // The scene holds no pause component, only this spawner with the panel, so it is
                // the spawner that answers the back key.
                RunParts.DiamondSpawner(scene, RunParts.Planet(scene), pauseUI: RunParts.Panel(scene, "PausePanel"));
            },
            platform: hasBackKey ? PlatformInfo.Desktop : PlatformInfo.WithoutBackKey);
        world.Frames(1);

        world.Runtime.Input.SetKey(Key.Escape, true);
        // The key stays down for three frames, yet the theme may stop only once: the press itself
        // counts, not each frame it is held.
        world.Frames(3);
        world.Runtime.Input.SetKey(Key.Escape, false);
        world.Frames(1);

        Assert.Equal(hasBackKey, world.Runtime.Scenes.ActiveScene.Find("PausePanel")!.ActiveSelf);
        Assert.Equal(hasBackKey ? 0f : 1f, world.Runtime.Time.TimeScale);
        Assert.Equal(hasBackKey ? 1 : 0, world.Audio.Calls.Count(c => c == "stop mainTheme"));
    }

    private static RunWorld PauseWorld<T>()
        where T : Component, new()
    {
        var world = RunWorld.Start(scene =>
        {
            RunWorld.AddSounds(scene);
            var panel = RunParts.Panel(scene, "PausePanel");
            var pauser = scene.CreateObject("Pauser").AddComponent<T>();
            // The panel is assigned through each concrete type, since Component has no such
            // member. A new type passed as T needs its own branch here, or it runs without a
            // panel.
            if (pauser is pauseGame game)
            {
                game.pauseUI = panel;
            }
            else if (pauser is pauseInBackground background)
            {
                background.pauseUI = panel;
            }
        });
        // Lets the component start before a notification is sent to it.
        world.Frames(1);
        return world;
    }
}
