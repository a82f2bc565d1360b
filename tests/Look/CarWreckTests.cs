/*
 * These tests follow the CarWreck watcher, which is given a car, remembers where it stood and
 * leaves a burning wreck there once the car is destroyed. A fixture steps frames so that the
 * emitters can be checked as they go out one after another.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Gameplay;
using OrbitRally.Tests.EngineTests;

namespace OrbitRally.Tests.Look;

public sealed class CarWreckTests
{
    [Fact]
    public void TheWreckBurnsWhereTheCarLastStoodFlaresThenBurnsOutAndKeepsSmoking()
    {
        SceneObject car = null!;
        CarWreck watch = null!;
        var fixture = new EngineFixture(scene =>
        {
            car = scene.CreateObject("car");
            watch = scene.CreateObject("WreckWatch").AddComponent<CarWreck>();
            watch.car = car;
        });

        car.Transform.Position = new Vector3(0f, 10.5f, 0f);
        // The watcher needs frames with the car alive to note its position, since the car is gone
        // when the wreck is placed.
        fixture.StepFrames(3);
        Assert.Null(watch.Wreck);

        car.Destroy();
        fixture.StepFrames(2);
        var wreck = Assert.IsType<SceneObject>(watch.Wreck);
        Assert.Equal(new Vector3(0f, 10.5f, 0f), wreck.Transform.Position);
        Assert.All(Emitters(wreck), e => Assert.True(e.Enabled));

        fixture.StepFrames(30);
        // The emitters are read in child order: the first stops within these frames, the second
        // lasts for BurnSeconds, and the third keeps going.
        Assert.Equal(new[] { false, true, true }, Emitters(wreck).Select(e => e.Enabled));

        fixture.StepFrames((int)(CarWreck.BurnSeconds * 60));
        Assert.Equal(new[] { false, false, true }, Emitters(wreck).Select(e => e.Enabled));

        // One wreck per car, however long the panel stays up.
        fixture.StepFrames(10);
        Assert.Single(fixture.Scene.RootObjects, o => o.Name == "Wreck");
    }

    [Fact]
    public void ACarThatNeverAppearedLeavesNoWreck()
    {
        CarWreck watch = null!;
        var fixture = new EngineFixture(scene => watch = scene.CreateObject("WreckWatch").AddComponent<CarWreck>());
        // No car is assigned, so there is no last position and no wreck may appear.
        fixture.StepFrames(5);
        Assert.Null(watch.Wreck);
    }

    private static ParticleEmitter[] Emitters(SceneObject wreck) =>
        wreck.Children.Select(c => c.GetComponent<ParticleEmitter>()!).ToArray();
}
