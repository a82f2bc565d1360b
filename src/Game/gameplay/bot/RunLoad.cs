using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;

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
        if (RunPieces.Find(runtime, "Extra meteors and diamonds need a planet run; none were added.") is not { } run)
        {
            return;
        }

        // The crowd takes clones beside the run's own reserve, or the spawners' later ones are copied in play.
        run.Car.Object.Scene!.ReserveMoreClones(run.Meteor, meteors);
        run.Car.Object.Scene!.ReserveMoreClones(run.Diamond, diamonds);
        var random = new Random(seed);
        var centre = run.Planet.Transform.Position;
        var pathNormal = run.Car.Transform.Right;
        Place(runtime, run.Meteor, meteors, centre, MeteorDistance, pathNormal, random);
        Place(runtime, run.Diamond, diamonds, centre, DiamondDistance, pathNormal, random);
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

            SpawnAround.UndersideDown(runtime, template, centre, centre + d * distance);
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
        if (RunPieces.Find(runtime, "A road of diamonds and meteors needs a planet run; none was laid.") is not { } run)
        {
            return;
        }

        var centre = run.Planet.Transform.Position;
        var radius = 0.5f * run.Planet.Transform.LocalScale.X;
        var up = Vector3.Normalize(run.Car.Transform.Position - centre);
        var ahead = run.Car.Transform.Forward;
        var step = RoadSpeed * spacingSeconds / radius;
        for (var i = 0; i < pairs * 2; i++)
        {
            var angle = step * (i + 1);
            var (sin, cos) = PortableMath.SinCos(angle);
            var direction = up * cos + ahead * sin;
            var isMeteor = i % 2 == 1;
            var height = isMeteor ? radius + 0.35f : DiamondDistance;
            SpawnAround.UndersideDown(runtime, isMeteor ? run.Meteor : run.Diamond, centre, centre + direction * height);
        }
    }

    /// <summary>What extra clones are made from and placed around: the run's templates, its planet and its car.</summary>
    private sealed record RunPieces(SceneObject Meteor, SceneObject Diamond, SceneObject Planet, PlayerMovementScript Car)
    {
        /// <summary>The active run's pieces, or null (with <paramref name="warning"/> logged) when the scene is no planet run.</summary>
        public static RunPieces? Find(GameRuntime runtime, string warning)
        {
            var meteorSpawner = runtime.FindFirst<spawnEnemies>();
            var diamondSpawner = runtime.FindFirst<DiamondSpawner>();
            var car = runtime.FindFirst<PlayerMovementScript>();
            if (meteorSpawner is { character: { } meteor, planet: { } planet } && diamondSpawner?.Diamond is { } diamond && car is not null)
            {
                return new RunPieces(meteor, diamond, planet, car);
            }

            runtime.Log.Warning(warning);
            return null;
        }
    }
}
