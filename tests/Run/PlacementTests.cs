/*
 * Checks where spawned meteors and diamonds end up around a planet and which way they are turned.
 * One test lets a spawner run for a few seconds and measures each clone against the planet's
 * centre; the other calls SpawnAround.Clone directly with the two vertical directions that random
 * draws would hardly ever hit. Each world is disposed at the end of its test, which clears the
 * static run state.
 */
using System.Numerics;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Tests.Run;

public class PlacementTests
{
    [Theory]
    [InlineData("meteors", 12f)] // 0.5 × 10 + 35 × 0.2
    [InlineData("diamonds", 6f)] // 0.5 × 10 + 2 × 0.5
    public void ClonesSitOnTheSpawnSphereWithTheirUndersideTowardsTheCentre(string kind, float expectedDistance)
    {
        using var world = RunWorld.Start(scene =>
        {
            var planet = RunParts.Planet(scene, scale: 10f);
            if (kind == "meteors")
            {
                RunParts.MeteorSpawner(scene, planet, RunParts.MeteorTemplate(scale: 0.2f));
            }
            else
            {
                RunParts.DiamondSpawner(scene, planet, period: 0.5f);
            }
        });
        var centre = world.Runtime.Scenes.ActiveScene.Find("Planet")!.Transform.Position;
        // 4.1 s is 246 frames; at the diamond period of 0.5 s that leaves ample room for the four
        // clones demanded below.
        world.Seconds(4.1);

        var clones = world.Runtime.Scenes.ActiveScene.RootObjects.Where(o => o.Name is "Meteor" or "Diamond").ToList();
        Assert.True(clones.Count >= 4, $"only {clones.Count} clones");
        foreach (var clone in clones)
        {
            var t = clone.Transform;
            var outward = Vector3.Normalize(t.Position - centre);
            Assert.Equal(expectedDistance, Vector3.Distance(t.Position, centre), 4);
            Assert.Equal(1f, Vector3.Dot(t.Up, outward), 4);
            Assert.Equal(0f, Vector3.Dot(t.Forward, outward), 4);
        }

        // Uniform points on the sphere: four or more of them are never all the same.
        Assert.True(clones.Select(c => c.Transform.Position).Distinct().Count() == clones.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void StraightAboveOrBelowTheCentreStillGivesAWholeTurn(float side)
    {
        using var world = RunWorld.Start(scene => RunParts.Planet(scene));
        var planet = world.Runtime.Scenes.ActiveScene.Find("Planet")!;

        // A direction parallel to the Y axis can shrink a cross product with that axis to zero
        // length, and normalising that gives NaN. The distance is 0.5 × 10 + 35 × 0.2 = 12, so
        // from a centre at Y -2 the clone lands at 10 or -14.
        var clone = SpawnAround.Clone(world.Runtime, RunParts.MeteorTemplate(), planet, 35f, new Vector3(0f, side, 0f));

        var t = clone.Transform;
        Assert.Equal(planet.Transform.Position + new Vector3(0f, 12f * side, 0f), t.Position);
        Assert.False(float.IsNaN(t.Rotation.X) || float.IsNaN(t.Rotation.Y) || float.IsNaN(t.Rotation.Z) || float.IsNaN(t.Rotation.W));
        Assert.Equal(1f, t.Rotation.Length(), 4);
        Assert.Equal(side, t.Up.Y, 4);
        world.Frames(1);
        Assert.Empty(world.Warnings);
    }
}
