/*
 * Tests the car's lives component from the start of a run to its end: lives, label, fire,
 * game-over panel, sounds and the static run state. LivesWorld builds the scene and steps one
 * frame, so a test begins with the run already started; it then reports meteor contacts by hand
 * and reads the outcome. The order of the final hit is recorded through callbacks from OnCreated,
 * RecordingAdvertising and the audio double, which write into one shared event list. Instance and
 * stopScore are static, so they are read only after the test's own world has started.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Services;

namespace OrbitRally.Tests.Run;

public class LivesTests
{
    [Fact]
    public void RunStartTakesTheInstanceSetsTheRunFlagAndPlaysTheTheme()
    {
        using var world = LivesWorld(lives: 3);
        var lives = world.Runtime.FindFirst<car1Destroyed>()!;

        Assert.Same(lives, car1Destroyed.Instance);
        // The flag reads the other way round from its name: it is true while a run is going and
        // false once the run has ended.
        Assert.True(car1Destroyed.stopScore);
        Assert.False(lives.isDeadcheck);
        Assert.Equal(["play mainTheme"], world.Audio.Calls);
        // LivesWorld gives the label "?", so a "3" here can only have been written by the
        // component as it started.
        Assert.Equal("3", lives.health!.Content);
    }

    /// <summary>
    /// The run ends on the hit that finds zero lives, not on the one that takes the last. Three
    /// lives thus last four hits (2, 1, 0, -1), and none at all lasts one.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "2", "1", "0", "-1" })]
    [InlineData(0, new[] { "-1" })]
    public void EachMeteorHitCostsALifeAndTheHitThatFindsNoneEndsTheRun(int startLives, string[] shownAfterHits)
    {
        using var world = LivesWorld(startLives);
        var lives = world.Runtime.FindFirst<car1Destroyed>()!;
        var scene = world.Runtime.Scenes.ActiveScene;
        var car = scene.Find("Car")!;

        for (var hit = 0; hit < shownAfterHits.Length; hit++)
        {
            var final = hit == shownAfterHits.Length - 1;
            // Checked before each contact as well, so a run that ended one hit too early is
            // caught.
            Assert.False(lives.isDeadcheck);
            world.Contact(car, Meteor(world));
            world.Frames(1);
            Assert.Equal(shownAfterHits[hit], lives.health!.Content);
            Assert.Equal(final, lives.isDeadcheck);
            Assert.Equal(!final, car1Destroyed.stopScore);
            Assert.Equal(final, scene.Find("GameOver")!.ActiveSelf);
            Assert.Equal(!final, car.IsAlive());
        }

        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// The run ends only when a hit finds exactly zero lives. Starting from -1, the count moves on
    /// to -2 and -3, and neither the panel nor the end of the run follows.
    /// </summary>
    [Fact]
    public void A_hit_while_lives_are_below_zero_only_costs_a_life_and_lights_the_fire()
    {
        using var world = LivesWorld(lives: -1);
        var lives = world.Runtime.FindFirst<car1Destroyed>()!;
        var scene = world.Runtime.Scenes.ActiveScene;
        var car = scene.Find("Car")!;

        foreach (var shown in new[] { "-2", "-3" })
        {
            world.Contact(car, Meteor(world));
            world.Frames(1);
            Assert.Equal(shown, lives.health!.Content);
            Assert.True(lives.fireParticle!.ActiveSelf);
        }

        Assert.False(lives.isDeadcheck);
        Assert.True(car1Destroyed.stopScore);
        Assert.False(scene.Find("GameOver")!.ActiveSelf);
        Assert.True(car.IsAlive());
    }

    [Fact]
    public void TheFinalHitKeepsItsOrder()
    {
        var events = new List<string>();
        car1Destroyed? lives = null;
        SceneObject? car = null;
        // The callbacks capture lives and car as variables. Both are null until the world has
        // started, so no callback that reads them may fire before they are assigned below.
        var chestAds = new RecordingAdvertising(() => events.Add($"chest asked dead={lives!.isDeadcheck} running={car1Destroyed.stopScore}"));
        using var world = LivesWorld(lives: 0, advertising: chestAds, build: scene =>
        {
            // Panel and fire start inactive, so these callbacks run at the moment the lives
            // component shows each object, which places that moment among the recorded events.
            scene.Find("GameOver")!.AddComponent<OnCreated>().Then = () => events.Add($"panel shown carGoing={car!.IsPendingDestroy} dead={lives!.isDeadcheck}");
            scene.Find("Fire")!.AddComponent<OnCreated>().Then = () => events.Add($"fire shown lives={lives!.lives}");
        });
        lives = world.Runtime.FindFirst<car1Destroyed>()!;
        car = lives.Object;
        world.Audio.OnCall = call => events.Add($"{call} running={car1Destroyed.stopScore} lives={lives.lives} fire={lives.fireParticle!.ActiveSelf}");
        // Drops whatever was recorded during the start, leaving the final hit alone in the list.
        events.Clear();

        // No frame is stepped after this, so the entire sequence has to happen within the contact
        // itself.
        world.Contact(car, Meteor(world));

        // The car is marked for destruction before the panel shows, and the run is flagged dead
        // before the chest asks for its ad, though it still counts as running then. Both sounds
        // come after the running flag has dropped. The life is taken between them, from 0 to -1,
        // and the fire comes last.
        Assert.Equal(
            [
                "panel shown carGoing=True dead=False",
                "chest asked dead=True running=True",
                "stop mainTheme running=False lives=0 fire=False",
                "play collide running=False lives=-1 fire=False",
                "fire shown lives=-1",
            ],
            events);
    }

    [Theory]
    [InlineData("no chest")]
    [InlineData("a chest that throws")]
    [InlineData("no sound registry")]
    public void TheFinalHitEndsTheRunWhateverTheChestOrTheSoundsDo(string fault)
    {
        using var world = LivesWorld(
            lives: 0,
            advertising: fault == "a chest that throws" ? new RecordingAdvertising(() => throw new InvalidOperationException("ad service down")) : null,
            withChest: fault != "no chest",
            withSounds: fault != "no sound registry");
        var lives = world.Runtime.FindFirst<car1Destroyed>()!;
        // Starts the log afresh, so that a warning about the missing piece given at the start
        // cannot satisfy the check below.
        world.Log.Clear();

        world.Contact(lives.Object, Meteor(world));
        world.Frames(1);

        Assert.False(car1Destroyed.stopScore);
        Assert.True(lives.isDeadcheck);
        Assert.True(world.Runtime.Scenes.ActiveScene.Find("GameOver")!.ActiveSelf);
        // Taking the life and lighting the fire come after the chest and the theme in the
        // sequence, so these two checks show that a failure there did not cut the hit short.
        Assert.Equal(-1, lives.lives);
        Assert.True(lives.fireParticle!.ActiveSelf);
        Assert.NotEmpty(world.Warnings);
        if (fault != "no sound registry")
        {
            // Skips the "play mainTheme" from the start of the run.
            Assert.Equal(["stop mainTheme", "play collide"], world.Audio.Calls.Skip(1));
        }
    }

    [Fact]
    public void TheFireGoesOutFiveSecondsAfterTheFirstOfTwoHits()
    {
        using var world = LivesWorld(lives: 3);
        var lives = world.Runtime.FindFirst<car1Destroyed>()!;

        world.Contact(lives.Object, Meteor(world));
        world.Seconds(3);
        world.Contact(lives.Object, Meteor(world));
        // This is 4.95 s after the first hit but only 1.95 s after the second. The next 0.1 s
        // crosses five seconds from the first, so the second hit does not prolong the fire.
        world.Seconds(1.95);
        Assert.True(lives.fireParticle!.ActiveSelf);
        world.Seconds(0.1);
        Assert.False(lives.fireParticle.ActiveSelf);
        // Goes on to 8.05 s, past the point five seconds after the second hit, to show that the
        // fire stays out there as well.
        world.Seconds(3);
        Assert.False(lives.fireParticle.ActiveSelf);
        Assert.Equal(1, lives.lives);
    }

    /// <summary>
    /// "Meteor" differs from the counting tag "meteor" only in its capital, so the match is
    /// case-sensitive. With zero lives, a single wrongly counted contact would end the run at once.
    /// </summary>
    [Theory]
    [InlineData("Earth")]
    [InlineData("")]
    [InlineData("Meteor")]
    public void OnlyMeteorsCount(string tag)
    {
        using var world = LivesWorld(lives: 0);
        var lives = world.Runtime.FindFirst<car1Destroyed>()!;

        world.Contact(lives.Object, RunWorld.Tagged(world.Runtime.Scenes.ActiveScene, "Other", tag));
        world.Frames(1);

        Assert.Equal(0, lives.lives);
        Assert.False(lives.isDeadcheck);
        Assert.False(lives.fireParticle!.ActiveSelf);
        Assert.Equal(["play mainTheme"], world.Audio.Calls);
    }

    /// <summary>
    /// Ending the run directly differs from a final hit: the car survives, no life is taken, the
    /// fire stays out and the chest's ad client is not asked. The second pass repeats the same
    /// checks, so calling it twice must be harmless.
    /// </summary>
    [Fact]
    public void GameOverDoneEndsTheRunWithoutAHitAndASecondCallChangesNothing()
    {
        var asked = 0;
        using var world = LivesWorld(lives: 2, advertising: new RecordingAdvertising(() => asked++));
        var lives = world.Runtime.FindFirst<car1Destroyed>()!;
        var panel = world.Runtime.Scenes.ActiveScene.Find("GameOver")!;

        for (var call = 0; call < 2; call++)
        {
            lives.gameover_done();
            world.Frames(1);

            Assert.True(panel.ActiveSelf);
            Assert.True(lives.isDeadcheck);
            Assert.False(car1Destroyed.stopScore);
            Assert.True(lives.Object.IsAlive());
            Assert.Equal(2, lives.lives);
            Assert.Equal("2", lives.health!.Content);
            Assert.False(lives.fireParticle!.ActiveSelf);
            Assert.Equal(0, asked);
            Assert.False(world.Audio.IsPlaying("mainTheme"));
        }
    }

    private static SceneObject Meteor(RunWorld world) => RunWorld.Tagged(world.Runtime.Scenes.ActiveScene, "Meteor", "meteor");

    /// <summary>
    /// A car carrying its lives component (as the game's scenes place it), the HUD text, the
    /// inactive game-over panel and fire, the reward chest and the sounds.
    /// </summary>
    private static RunWorld LivesWorld(int lives, IAdvertising? advertising = null, bool withChest = true, bool withSounds = true, Action<Scene>? build = null)
    {
        var world = RunWorld.Start(
            scene =>
            {
                if (withSounds)
                {
                    RunWorld.AddSounds(scene);
                }

                var car = RunWorld.Tagged(scene, "Car", "cars");
                var fire = car.CreateChild("Fire");
                fire.SetActive(false);
                var component = car.AddComponent<car1Destroyed>();
                component.car1 = car;
                component.gameOverUI = RunParts.Panel(scene, "GameOver");
                component.fireParticle = fire;
                component.lives = lives;
                component.health = RunParts.Label(scene, "Lives", "?");
                if (withChest)
                {
                    // The chest is active in itself but sits under the inactive panel, so its
                    // component is not created until the panel is shown. That is what brings the
                    // ad query into the final hit.
                    var chest = component.gameOverUI.CreateChild("Chest");
                    chest.SetActive(true);
                    chest.AddComponent<adManager>().chestClosed = chest.CreateChild("Closed");
                }

                // Runs last, so that a test's own additions can find the car, panel and fire by
                // name.
                build?.Invoke(scene);
            },
            advertising: advertising);
        // Lets the components start: the theme plays, Instance is taken and the label is filled
        // before the test takes over.
        world.Frames(1);
        return world;
    }
}

/// <summary>Runs a callback at its creation step, which for a component of an inactive object is the moment the object is first shown.</summary>
internal sealed class OnCreated : Component
{
    /// <summary>
    /// Read at the creation step, so it has to be set before the object is first shown; left null,
    /// nothing happens.
    /// </summary>
    public Action? Then { get; set; }

    protected internal override void OnCreate() => Then?.Invoke();
}

/// <summary>An advertising client that runs a callback when asked whether the placement is ready, then says it is.</summary>
internal sealed class RecordingAdvertising(Action onAsked) : IAdvertising
{
    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady(string placementId)
    {
        // Runs before the answer is given, so a callback that throws makes the query itself fail.
        // The test of a throwing chest relies on this.
        onAsked();
        return true;
    }
}
