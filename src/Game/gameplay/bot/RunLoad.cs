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

    /// <summary>How fast the car drives along its road, in world units a second.</summary>
    public const float RoadSpeed = 3.4f;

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

    /// <summary>
    /// Lays <paramref name="pairs"/> diamonds on the road the unsteered car is about to drive, each
    /// followed by a meteor resting on the ground, every <paramref name="spacingSeconds"/> of driving:
    /// a scripted run then picks up and is hit at moments known in advance.
    /// </summary>
    public static void LayOnRoad(GameRuntime runtime, int pairs, float spacingSeconds = 1.5f)
    {
        var meteorSpawner = runtime.FindFirst<spawnEnemies>();
        var diamondSpawner = runtime.FindFirst<DiamondSpawner>();
        var car = runtime.FindFirst<PlayerMovementScript>();
        if (meteorSpawner?.character is null || meteorSpawner.planet is null || diamondSpawner?.Diamond is null || car is null)
        {
            runtime.Log.Warning("A road of diamonds and meteors needs a planet run; none was laid.");
            return;
        }

        var centre = meteorSpawner.planet.Transform.Position;
        var radius = 0.5f * meteorSpawner.planet.Transform.LocalScale.X;
        var up = Vector3.Normalize(car.Transform.Position - centre);
        var ahead = car.Transform.Forward;
        var step = RoadSpeed * spacingSeconds / radius;
        for (var i = 0; i < pairs * 2; i++)
        {
            var angle = step * (i + 1);
            var direction = up * MathF.Cos(angle) + ahead * MathF.Sin(angle);
            var isMeteor = i % 2 == 1;
            var height = isMeteor ? radius + 0.35f : DiamondDistance;
            var clone = runtime.Instantiate(isMeteor ? meteorSpawner.character : diamondSpawner.Diamond, centre + direction * height, Quaternion.Identity);
            clone.Transform.LookAt(centre, Vector3.UnitY);
            clone.Transform.Rotate(-90f, 0f, 0f);
        }
    }
}
