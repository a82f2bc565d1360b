/*
 * Checks the distance a run shows and the best distance it stores. CounterWorld builds a scene
 * with a counter and a best-distance display, and a test then starts the count by setting the
 * static flag car1Destroyed.stopScore to true; despite its name, true lets the distance grow and
 * false freezes it. Live time counts at one metre per second. The tests compare the stored best,
 * the number of writes and both texts, with FrameSum giving exact expected values.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;
using OrbitRally.Tests.Driving;

namespace OrbitRally.Tests.Run;

public class DistanceTests
{
    private const string Key = PreferenceKeys.BestOnEarth;

    /// <summary>
    /// 0.25 and 2.25 are exact halves in binary, so they show the direction of rounding: to the
    /// even digit they would give 0.2 and 2.2. The 0.35 case sits just under its half and must go
    /// down.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0m")]
    [InlineData(0.04f, "0.0m")]
    [InlineData(0.25f, "0.3m")] // a half, away from zero
    [InlineData(2.25f, "2.3m")]
    [InlineData(0.35f, "0.3m")] // really 0.3499999940…
    [InlineData(12.34f, "12.3m")]
    [InlineData(75.55f, "75.6m")] // really 75.5500030…
    [InlineData(999.95f, "1000.0m")] // really 999.9500122…; the carry reaches the units
    [InlineData(1234.56f, "1234.6m")]
    public void DistanceTextHasOneDecimalRoundedOnTheExactValue(float metres, string expected)
    {
        Assert.Equal(expected, DistanceText.Format(metres));
    }

    [Fact]
    public void AFirstRunWritesItsBestEveryFrameAndTheDisplayFollows()
    {
        using var world = CounterWorld(out var counterText, out var bestText);
        car1Destroyed.stopScore = true;

        world.Frames(1);
        Assert.Equal(1f / 60f, world.Store.GetFloat(Key));
        world.Frames(59);

        // With an empty store each frame's distance beats the last one written, so 60 frames make
        // 60 writes.
        Assert.Equal(60, world.Store.Writes(Key));
        Assert.Equal(FrameSum(60), world.Store.GetFloat(Key));
        Assert.Equal("1.0m", counterText.Content);
        Assert.Equal("d = 1.0m", bestText.Content);
    }

    [Fact]
    public void ARunEqualToTheBestToTheLastBitDoesNotRewriteIt()
    {
        using var world = CounterWorld(out var counterText, out _);
        // This seeding is itself the one write counted below. Frame 90 reaches the same float, and
        // only a strictly greater distance may be written.
        world.Store.SetFloat(Key, FrameSum(90));
        car1Destroyed.stopScore = true;

        world.Frames(90);
        car1Destroyed.stopScore = false;
        world.Frames(30);

        Assert.Equal(1, world.Store.Writes(Key));
        Assert.Equal("1.5m", counterText.Content);
    }

    [Fact]
    public void AShorterRunLeavesTheStoreAloneAndShowsItsOwnDistance()
    {
        using var world = CounterWorld(out var counterText, out var bestText);
        world.Store.SetFloat(Key, 75.55f);
        car1Destroyed.stopScore = true;

        world.Frames(120);

        Assert.Equal(1, world.Store.Writes(Key));
        Assert.Equal(75.55f, world.Store.GetFloat(Key));
        Assert.Equal("2.0m", counterText.Content);
        Assert.Equal("d = 75.6m", bestText.Content);
    }

    [Fact]
    public void TheTextWaitsForTheRunAndFreezesWhenPausedOrOver()
    {
        using var world = CounterWorld(out var counterText, out _);
        world.Frames(30);
        // The label keeps the text it was built with until the flag is set, so no 0.0m appears
        // beforehand.
        Assert.Equal("scene text", counterText.Content);
        Assert.Equal(0, world.Store.Writes(Key));

        car1Destroyed.stopScore = true;
        world.Frames(60);
        Assert.Equal("1.0m", counterText.Content);
        var writes = world.Store.Writes(Key);

        world.Runtime.Time.TimeScale = 0f;
        world.Frames(60);
        Assert.Equal("1.0m", counterText.Content);
        Assert.Equal(writes, world.Store.Writes(Key));

        world.Runtime.Time.TimeScale = 1f;
        world.Frames(30);
        car1Destroyed.stopScore = false;
        world.Frames(60);
        Assert.Equal("1.5m", counterText.Content);
        Assert.Equal(FrameSum(90), world.Store.GetFloat(Key));
        // The 30 frames after the pause add a write each; the 60 paused frames and the 60 after
        // the end add none.
        Assert.Equal(writes + 30, world.Store.Writes(Key));
    }

    [Theory]
    [MemberData(nameof(FramePace.Names), MemberType = typeof(FramePace))]
    public void TenMinutesOfGameTimeAreSixHundredMetresAtAnyFrameRate(string pace)
    {
        using var world = CounterWorld(out var counterText, out _);
        car1Destroyed.stopScore = true;

        FramePace.Named(pace).Play(world.Runtime, 600);

        // Comparing to three decimals allows for the different step sums of the paces; at 1 m/s,
        // 600 s must give 600 m.
        Assert.Equal(600f, world.Store.GetFloat(Key), 3);
        Assert.Equal("600.0m", counterText.Content);
    }

    [Theory]
    [MemberData(nameof(PlanetNames))]
    public void EachPlanetCountsAndShowsUnderItsOwnKey(string planetName)
    {
        var planet = Planets.All.Single(p => p.Name == planetName);
        Text? counterText = null;
        Text? bestText = null;
        using var world = RunWorld.Start(scene =>
        {
            counterText = RunParts.Label(scene, "Distance");
            bestText = RunParts.Label(scene, "Best");
            PlanetRecords.AddDistanceCounter(planet, scene.CreateObject("Counter"), counterText);
            PlanetRecords.AddBestDisplay(planet, scene.CreateObject("BestDisplay"), bestText);
        });
        car1Destroyed.stopScore = true;

        world.Frames(60);

        var key = "BestOn" + planetName;
        Assert.Equal(FrameSum(60), world.Store.GetFloat(key));
        Assert.Equal(60, world.Store.Writes(key));
        // Another planet's key must stay unwritten: the Moon's when Earth is tested, Earth's
        // otherwise.
        Assert.Equal(0, world.Store.Writes(planetName == "Earth" ? PreferenceKeys.BestOnMoon : Key));
        Assert.Equal("1.0m", counterText!.Content);
        Assert.Equal("d = 1.0m", bestText!.Content);
    }

    public static TheoryData<string> PlanetNames()
    {
        var names = new TheoryData<string>();
        foreach (var p in Planets.All)
        {
            names.Add(p.Name);
        }

        return names;
    }

    /// <summary>The distance after <paramref name="frames"/> live frames of 1/60 s, summed as the counter sums it.</summary>
    private static float FrameSum(int frames)
    {
        var sum = 0.0;
        for (var i = 0; i < frames; i++)
        {
            // Adding in double and narrowing once at the end matters, because the tests compare
            // floats exactly and a product or a float sum could differ in the last bit.
            sum += RunWorld.Frame;
        }

        return (float)sum;
    }

    private static RunWorld CounterWorld(out Text counterText, out Text bestText)
    {
        // A lambda cannot capture out parameters, so locals carry the labels out; Start must have
        // run the callback before they are copied below.
        Text? counter = null;
        Text? best = null;
        var world = RunWorld.Start(scene =>
        {
            counter = RunParts.Label(scene, "Distance", "scene text");
            best = RunParts.Label(scene, "Best");
            scene.CreateObject("Counter").AddComponent<scorePlanetEarth>().scoreInEarth = counter;
            scene.CreateObject("BestDisplay").AddComponent<HighScoreOnEarth>().bestOnEarth = best;
        });
        counterText = counter!;
        bestText = best!;
        return world;
    }
}
