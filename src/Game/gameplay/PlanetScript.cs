using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Physics;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// A planet's pull. Every attracted body is pulled along the line to the planet's centre with
/// the same strength at any distance, and stood upright on that line.
/// </summary>
public sealed class PlanetScript : Component
{
    /// <summary>Signed strength of the pull in force units; negative pulls towards the centre.</summary>
    public float gravity = -12f;

    /// <summary>
    /// Pulls the body that owns <paramref name="playerTransform"/> for this physics step and turns
    /// its up axis towards the radial direction. Only the planet's position matters.
    /// </summary>
    public void Attract(Transform playerTransform)
    {
        var body = playerTransform.Owner.GetComponent<RigidBody>();
        if (body is null)
        {
            return;
        }

        var radial = playerTransform.Position - Transform.Position;

        // A body sitting exactly on the centre has no "outward"; normalising would fill its
        // rotation with NaN for good, so it simply waits for something to push it off.
        if (radial == Vector3.Zero)
        {
            return;
        }

        var d = Vector3.Normalize(radial);
        var u = playerTransform.Up;
        body.AddForce(d * gravity);
        var q = Rotations.FromToRotation(u, d);
        var current = playerTransform.Rotation;
        var target = q * current;
        playerTransform.Rotation = Rotations.SlerpClamped(current, target, 50f * Runtime.Time.DeltaTime);
    }
}
