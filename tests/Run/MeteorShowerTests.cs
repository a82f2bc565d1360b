/*
 * Pins when meteors appear and what one does on touching the planet, the car or anything else. The
 * tests build a small scene through RunWorld and RunParts, step it in frames of 1/60 s and deliver
 * contacts by hand, so no physics decides when a landing happens. Deadlines are checked just
 * before and just after they fall due. At least one frame runs before a contact, so that the scene
 * and the new meteor are set up first.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Tests.Run;

public class MeteorShowerTests
{
    [Fact]
    public void FirstMeteorComesAtSetUpAndOneMoreEachSecondAfter()
    {
        using var world = RunWorld.Start(scene => RunParts.MeteorSpawner(scene, RunParts.Planet(scene)));

        world.Frames(1);
        Assert.Single(world.All<meteorCol>());

        // The wait started in frame 1 ends in frame 61, the next in frame 121.
        world.Frames(59);
        Assert.Single(world.All<meteorCol>());
        world.Frames(1);
        Assert.Equal(2, world.All<meteorCol>().Count);
        world.Frames(60);
        Assert.Equal(3, world.All<meteorCol>().Count);

        var meteors = world.All<meteorCol>();
        Assert.All(meteors, m => Assert.Null(m.Object.Parent));
        // The template's own field points at the template, so a clone must have it redirected to
        // itself; otherwise a landing would act on the template.
        Assert.All(meteors, m => Assert.Same(m.Object, m.meteor));
        // Three different flames show that the child references are redirected per clone too, so
        // one burn-out cannot darken another meteor.
        Assert.Equal(3, meteors.Select(m => m.fire).Distinct().Count());
    }

    [Fact]
    public void DoubleLandingGoesDarkAndIsRemovedOnTheFirstContactsClock()
    {
        using var world = RunWorld.Start(scene => RunParts.Planet(scene));
        var planet = world.Runtime.Scenes.ActiveScene.Find("Planet")!;
        var meteor = world.Runtime.Instantiate(RunParts.MeteorTemplate(), new Vector3(0, 20, 0), Quaternion.Identity);
        var reaction = meteor.GetComponent<meteorCol>()!;
        world.Frames(1);

        world.Contact(meteor, planet);
        world.Seconds(1);
        world.Contact(meteor, planet);

        // The second landing came 1 s after the first. At 1.95 s on the first contact's clock the
        // flame still burns, and at 2.05 s it is out; a clock restarted by the second landing
        // would run until 3 s.
        world.Seconds(0.95);
        Assert.True(reaction.fire!.ActiveSelf);
        Assert.True(reaction.smoke!.ActiveSelf);
        world.Seconds(0.1);
        Assert.False(reaction.fire.ActiveSelf);
        Assert.False(reaction.smoke.ActiveSelf);

        // Moves from 2.05 s to 111.95 s after the first contact, so removal falls at about 112 s:
        // 2 s of burning, then 110 s dark.
        world.Seconds(111.95 - 2.05);
        Assert.True(meteor.IsAlive());
        world.Seconds(0.1);
        Assert.False(meteor.IsAlive());
        Assert.Empty(world.Warnings);
    }

    [Theory]
    [InlineData("falling", 0.0)]
    [InlineData("burning", 1.0)]
    [InlineData("dark", 30.0)]
    public void CarHitRemovesTheMeteorInTheSameFrameInEveryState(string state, double secondsSinceLanding)
    {
        using var world = RunWorld.Start(scene =>
        {
            RunParts.Planet(scene);
            RunWorld.Tagged(scene, "Car", "cars");
        });
        var scene = world.Runtime.Scenes.ActiveScene;
        var meteor = world.Runtime.Instantiate(RunParts.MeteorTemplate(), new Vector3(0, 20, 0), Quaternion.Identity);
        world.Frames(1);
        if (state != "falling")
        {
            world.Contact(meteor, scene.Find("Planet")!);
        }

        world.Seconds(secondsSinceLanding);
        // Guards the set-up: 1 s lies inside the 2 s burn and 30 s lies between burn-out and
        // removal, so only the dark case may have lost its flame.
        Assert.Equal(state == "dark", !meteor.GetComponent<meteorCol>()!.fire!.ActiveSelf);

        world.Contact(meteor, scene.Find("Car")!);
        Assert.True(meteor.IsPendingDestroy);
        world.Frames(1);
        Assert.True(meteor.IsDestroyed);
        Assert.Empty(world.Warnings);
    }

    [Theory]
    [InlineData("meteor")]
    [InlineData("")]
    [InlineData("Cars")]
    public void ContactWithAnythingElseChangesNothing(string tag)
    {
        using var world = RunWorld.Start(scene => RunWorld.Tagged(scene, "Other", tag));
        var meteor = world.Runtime.Instantiate(RunParts.MeteorTemplate(), Vector3.Zero, Quaternion.Identity);
        world.Frames(1);

        // "Cars" differs from the car's tag only in case, so the tag match is case-sensitive.
        world.Contact(meteor, world.Runtime.Scenes.ActiveScene.Find("Other")!);
        // Longer than the 2 s burn, so a burn started by mistake would have put the flame out by
        // now.
        world.Seconds(3);

        Assert.True(meteor.IsAlive());
        Assert.False(meteor.IsPendingDestroy);
        Assert.True(meteor.GetComponent<meteorCol>()!.fire!.ActiveSelf);
    }

    [Fact]
    public void TimeScaleZeroFreezesTheShowerAndTheBurnOutWhereTheyStand()
    {
        using var world = RunWorld.Start(scene => RunParts.MeteorSpawner(scene, RunParts.Planet(scene)));
        var planet = world.Runtime.Scenes.ActiveScene.Find("Planet")!;
        world.Seconds(0.5);
        var first = world.All<meteorCol>().Single();
        world.Contact(first.Object, planet);

        world.Runtime.Time.TimeScale = 0f;
        world.Seconds(10);
        Assert.Single(world.All<meteorCol>());
        Assert.True(first.fire!.ActiveSelf);

        // Half a second was left of the spawn wait and two seconds of the burn.
        world.Runtime.Time.TimeScale = 1f;
        world.Seconds(0.45);
        Assert.Single(world.All<meteorCol>());
        world.Seconds(0.1);
        Assert.Equal(2, world.All<meteorCol>().Count);
        world.Seconds(1.3);
        Assert.True(first.fire.ActiveSelf);
        world.Seconds(0.2);
        Assert.False(first.fire.ActiveSelf);
    }
}
