using System.Numerics;
using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Gameplay.Bot;

/// <summary>
/// Loads a live planet run with extra meteors and diamonds at once, cloned from the run's own
/// templates, for measuring how the engine and the renderer cope with a long run's crowd.
/// They are placed off the great circle the car is driving, so an unsteered car leaves them be.
/// </summary>
public static class RunLoad
{
    /// <summary>Meteors start where the spawner starts them; diamonds float where the spawner puts them.</summary>
    public const float MeteorDistance = 31f, DiamondDistance = 11f;

    /// <summary>Adds the clones; does nothing (and says so) when the active scene is no planet run.</summary>
    public static void Scatter(GameRuntime runtime, int meteors, int diamonds, int seed)
    {
        var meteorSpawner = runtime.FindFirst<spawnEnemies>();
        var diamondSpawner = runtime.FindFirst<DiamondSpawner>();
        var car = runtime.FindFirst<PlayerMovementScript>();
        if (meteorSpawner?.character is null || meteorSpawner.planet is null || diamondSpawner?.Diamond is null || car is null)
        {
            runtime.Log.Warning("Extra meteors and diamonds need a planet run; none were added.");
            return;
        }

        var random = new Random(seed);
        var centre = meteorSpawner.planet.Transform.Position;
        var pathNormal = car.Transform.Right;
        Place(runtime, meteorSpawner.character, meteors, centre, MeteorDistance, pathNormal, random);
        Place(runtime, diamondSpawner.Diamond, diamonds, centre, DiamondDistance, pathNormal, random);
    }

    private static void Place(GameRuntime runtime, SceneObject template, int count, Vector3 centre, float distance, Vector3 pathNormal, Random random)
    {
        for (var placed = 0; placed < count;)
        {
            var d = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            if (d.LengthSquared() < 1e-4f)
            {
                continue;
            }

            d = Vector3.Normalize(d);
            if (MathF.Abs(Vector3.Dot(d, pathNormal)) < 0.3f)
            {
                continue;
            }

            var clone = runtime.Instantiate(template, centre + d * distance, Quaternion.Identity);
            clone.Transform.LookAt(centre, Vector3.UnitY);
            clone.Transform.Rotate(-90f, 0f, 0f);
            placed++;
        }
    }
}
