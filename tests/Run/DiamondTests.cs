/*
 * Tests diamond spawning and pickup in small in-memory scenes: when the spawner adds diamonds, and
 * what a contact does to the saved balance, the counter text, the sound calls and the diamond
 * itself. PickupWorld builds a tagged car plus whichever of save manager, sounds and counter a
 * test asks for. A test then instantiates a diamond, steps a frame, reports the contact by hand
 * and compares the results. StoredBalance reads the balance back from the preference store, so the
 * written save is checked as well as the state in memory.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Tests.Run;

public class DiamondTests
{
    [Fact]
    public void FirstDiamondComesAtSetUpAndThenOneEachPeriod()
    {
        using var world = RunWorld.Start(scene => RunParts.DiamondSpawner(scene, RunParts.Planet(scene), period: 3f));

        world.Frames(1);
        Assert.Single(world.All<coinPicker>());
        // One frame and 2.95 s stay just short of the 3 s period, and the further 0.1 s carries
        // the run past it, so the second diamond must appear inside that narrow window.
        world.Seconds(2.95);
        Assert.Single(world.All<coinPicker>());
        world.Seconds(0.1);
        Assert.Equal(2, world.All<coinPicker>().Count);
    }

    [Fact]
    public void ThreePickupsAreEachStoredBeforeTheNext()
    {
        using var world = PickupWorld(withCounter: true, withSaveManager: true, withSounds: true);
        var car = world.Runtime.Scenes.ActiveScene.Find("Car")!;
        var counterText = world.Runtime.FindFirst<diamondCounter>()!.diamondText!;
        var seenAtChime = new List<string>();
        // Declared outside the loop because the chime callback captures the variable: each chime
        // reads the diamond of the current pickup. It must be assigned before a sound plays.
        SceneObject? diamond = null;

        // At the chime the balance is stored and the diamond going, but the counter not yet told.
        world.Audio.OnCall = call => seenAtChime.Add($"{call} stored={StoredBalance(world)} going={diamond!.IsPendingDestroy} shown={counterText.Content}");

        for (var pickup = 1; pickup <= 3; pickup++)
        {
            diamond = world.Runtime.Instantiate(RunParts.DiamondTemplate(), new Vector3(0, 11, 0), Quaternion.Identity);
            world.Frames(1);

            // The contact does its work before returning: balance, save and label are compared
            // with no frame stepped in between.
            world.Contact(diamond, car);

            Assert.Equal(99 + pickup, StoredBalance(world));
            Assert.Equal(99 + pickup, SaveManager.Instance.state.Diamonds);
            Assert.Equal(pickup.ToString(), counterText.Content);
            // The pickup only marks the diamond for destruction, so a frame has to pass before it
            // is really gone.
            world.Frames(1);
            Assert.True(diamond.IsDestroyed);
        }

        // The balance starts at 99 and the counter at 0. Pickup 2 therefore chimes with 101 stored
        // while the label still reads 1, left there by pickup 1.
        Assert.Equal(
            [
                "play collectSound stored=100 going=True shown=0",
                "play collectSound stored=101 going=True shown=1",
                "play collectSound stored=102 going=True shown=2",
            ],
            seenAtChime);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void At_the_top_a_pickup_keeps_the_balance_there_and_still_stores_it()
    {
        using var world = PickupWorld(withCounter: true, withSaveManager: true, withSounds: true);
        var car = world.Runtime.Scenes.ActiveScene.Find("Car")!;
        // One below the top, so the first pickup reaches int.MaxValue by plain addition and the
        // second would overflow to a negative balance if it were not held there.
        SaveManager.Instance.state.Diamonds = int.MaxValue - 1;

        for (var pickup = 1; pickup <= 2; pickup++)
        {
            var diamond = world.Runtime.Instantiate(RunParts.DiamondTemplate(), new Vector3(0, 11, 0), Quaternion.Identity);
            world.Frames(1);
            world.Contact(diamond, car);
            world.Frames(1);

            Assert.Equal(int.MaxValue, SaveManager.Instance.state.Diamonds);
            Assert.Equal(int.MaxValue, StoredBalance(world));
        }

        Assert.Empty(world.Warnings);
    }

    [Theory]
    [InlineData("meteor")]
    [InlineData("")] // another diamond
    [InlineData("Earth")]
    public void OnlyTheCarPicksADiamondUp(string tag)
    {
        // All the pieces are present, so nothing but the other object's tag can hold the pickup
        // back.
        using var world = PickupWorld(withCounter: true, withSaveManager: true, withSounds: true);
        var other = RunWorld.Tagged(world.Runtime.Scenes.ActiveScene, "Other", tag);
        var diamond = world.Runtime.Instantiate(RunParts.DiamondTemplate(), new Vector3(0, 11, 0), Quaternion.Identity);
        world.Frames(1);

        world.Contact(diamond, other);
        world.Frames(1);

        Assert.True(diamond.IsAlive());
        Assert.Equal(99, StoredBalance(world));
        Assert.Equal("0", world.Runtime.FindFirst<diamondCounter>()!.diamondText!.Content);
        Assert.DoesNotContain("play collectSound", world.Audio.Calls);
    }

    [Theory]
    [InlineData("counter", 100, "play collectSound")]
    [InlineData("save manager", 99, "play collectSound")]
    [InlineData("sound registry", 100, null)]
    public void AMissingPieceIsReportedAndThePickupGoesOn(string missing, int expectedBalance, string? expectedSound)
    {
        using var world = PickupWorld(withCounter: missing != "counter", withSaveManager: missing != "save manager", withSounds: missing != "sound registry");
        var diamond = world.Runtime.Instantiate(RunParts.DiamondTemplate(), new Vector3(0, 11, 0), Quaternion.Identity);
        world.Frames(1);

        world.Contact(diamond, world.Runtime.Scenes.ActiveScene.Find("Car")!);
        world.Frames(1);

        Assert.True(diamond.IsDestroyed);
        // A missing piece must be reported once, not once for each step that would have used it.
        Assert.Single(world.Warnings);
        // The balance is compared only where a save manager could store it, and the label only
        // where a counter exists; the remaining effects must still come about.
        if (missing != "save manager")
        {
            Assert.Equal(expectedBalance, StoredBalance(world));
        }

        if (missing != "counter")
        {
            Assert.Equal("1", world.Runtime.FindFirst<diamondCounter>()!.diamondText!.Content);
        }

        // Compares the whole call list, so a repeated or additional sound fails too; a null
        // expectation means silence.
        Assert.Equal(expectedSound is null ? [] : [expectedSound], world.Audio.Calls);
    }

    /// <summary>
    /// Steps no frame itself, so callers step one after adding their diamond. The car gets the tag
    /// "cars", and the label starts at "0" so that a counter never told of a pickup can be
    /// recognised.
    /// </summary>
    private static RunWorld PickupWorld(bool withCounter, bool withSaveManager, bool withSounds) => RunWorld.Start(scene =>
    {
        if (withSaveManager)
        {
            RunWorld.AddSaveManager(scene);
        }

        if (withSounds)
        {
            RunWorld.AddSounds(scene);
        }

        if (withCounter)
        {
            var counter = scene.CreateObject("Counter").AddComponent<diamondCounter>();
            counter.diamondText = RunParts.Label(scene, "Gems", "0");
        }

        RunWorld.Tagged(scene, "Car", "cars");
    });

    /// <summary>
    /// Deserializes the save afresh at each call, so it shows what was last written and not what
    /// the save manager holds in memory.
    /// </summary>
    private static int StoredBalance(RunWorld world) =>
        Helper.Deserialize<SaveState>(world.Store.GetString(PreferenceKeys.Save)).Diamonds;
}
