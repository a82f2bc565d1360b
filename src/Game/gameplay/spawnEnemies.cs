using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Gameplay;

/// <summary>Rains meteors on the planet: one clone of the template every second of game time.</summary>
public sealed class spawnEnemies : Component
{
    public SceneObject? character;
    public SceneObject? planet;

    // Its own rounds, never a copy of the ones of the object it was cloned from.
    [NotCloned]
    private RepeatingSteps? rounds;

    // The rounds are made as the run is built; the first one starts with the run.
    protected override void OnCreate() => rounds ??= new RepeatingSteps(this, SpawnOne);

    protected override void OnSetUp() => StartTask(spawnObj());

    // A round clones a meteor, waits a second, then starts the next round as a fresh task.
    private IEnumerator<Wait> spawnObj() => rounds!.Fresh();

    private Wait SpawnOne()
    {
        SpawnAround.Clone(this, character!, planet!, 35f);
        return Wait.ForSeconds(1);
    }
}

/// <summary>The placement that meteors and diamonds share: a random point on a sphere around the planet, underside down.</summary>
internal static class SpawnAround
{
    public static SceneObject Clone(Component spawner, SceneObject template, SceneObject planet, float heightFactor) =>
        Clone(spawner.Runtime, template, planet, heightFactor, spawner.Runtime.Random.OnUnitSphere());

    /// <summary>The same placement towards a chosen point <paramref name="r"/> of the unit sphere.</summary>
    public static SceneObject Clone(GameRuntime runtime, SceneObject template, SceneObject planet, float heightFactor, System.Numerics.Vector3 r)
    {
        var distance = 0.5f * planet.Transform.LocalScale.X + heightFactor * template.Transform.LocalScale.Y;
        var centre = planet.Transform.Position;
        return UndersideDown(runtime, template, centre, centre + r * distance);
    }

    /// <summary>A clone at <paramref name="position"/>, turned so its underside faces <paramref name="centre"/>.</summary>
    public static SceneObject UndersideDown(GameRuntime runtime, SceneObject template, System.Numerics.Vector3 centre, System.Numerics.Vector3 position)
    {
        var clone = runtime.Instantiate(template, position, System.Numerics.Quaternion.Identity);

        // Straight above or below the centre the world-up hint is degenerate; LookAt then picks a fixed roll.
        clone.Transform.LookAt(centre, System.Numerics.Vector3.UnitY);
        clone.Transform.Rotate(-90f, 0f, 0f);
        return clone;
    }
}
