using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// Makes its body live on a planet: engine gravity off, rotation left to code, and the planet
/// in <see cref="attractorPlanet"/> asked to attract it every physics step. A resting body
/// ignores the pull and already stands upright, so while it sleeps the step is left out.
/// </summary>
[IdleWhileBodyRests]
public sealed class PlayerGravityBody : Component
{
    /// <summary>The planet that attracts this body; while it is unset or destroyed the body floats.</summary>
    public PlanetScript? attractorPlanet;

    private Transform? playerTransform;

    protected override void OnSetUp()
    {
        var body = Object.GetComponent<RigidBody>();
        if (body is null)
        {
            Runtime.Log.Warning($"PlayerGravityBody on '{Object.Name}' has no rigid body; no planet will attract it.");
            return;
        }

        body.UseGravity = false;
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        playerTransform = Transform;
    }

    protected override void OnPhysicsStep()
    {
        if (playerTransform is not null && attractorPlanet.IsAlive())
        {
            attractorPlanet!.Attract(playerTransform);
        }
    }
}
