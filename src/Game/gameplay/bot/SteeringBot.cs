using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;

namespace OrbitRally.Game.Gameplay.Bot;

/// <summary>
/// A steering player for unattended runs. Each frame it looks along the car's heading: a meteor
/// that has landed, or will land, on the strip ahead makes it turn away; with the way clear it
/// turns towards the nearest diamond ahead. It steers only through the Left and Right keys,
/// exactly as a player on the keyboard would.
/// </summary>
public sealed class SteeringBot
{
    /// <summary>How far ahead, in world units along the heading, the bot watches for meteors.</summary>
    public const float MeteorLookahead = 6f;

    /// <summary>Half the width of the strip the car sweeps, with room to spare for a meteor's rock.</summary>
    public const float Clearance = 1.4f;

    /// <summary>How far ahead a diamond is still worth a detour.</summary>
    public const float DiamondLookahead = 10f;

    // Closer to the heading than this a diamond is straight ahead; steering on would weave.
    private const float DiamondDeadZone = 0.4f;

    private readonly List<meteorCol> meteors = new(256);
    private readonly List<coinPicker> diamonds = new(256);
    private PlayerMovementScript? car;
    private PlanetScript? planet;

    /// <summary>The meteors live in the scene as of the last <see cref="Steer"/>, in creation order.</summary>
    public IReadOnlyList<meteorCol> Meteors => meteors;

    /// <summary>Reads the scene and sets the steering keys for the coming frame.</summary>
    public void Steer(GameRuntime runtime)
    {
        runtime.FindAll(meteors);
        runtime.FindAll(diamonds);
        if (!car.IsAlive() || !car!.Object.ActiveInHierarchy)
        {
            car = runtime.FindFirst<PlayerMovementScript>();
        }

        if (!planet.IsAlive())
        {
            planet = runtime.FindFirst<PlanetScript>();
        }

        var turn = car is null || planet is null ? 0 : ChooseTurn(car.Transform, planet);
        runtime.Input.SetKey(Key.Left, turn < 0);
        runtime.Input.SetKey(Key.Right, turn > 0);
    }

    /// <summary>-1 to turn left, +1 to turn right, 0 to drive on.</summary>
    private int ChooseTurn(Transform carTransform, PlanetScript planetScript)
    {
        var centre = planetScript.Transform.Position;
        var radius = PlanetSize.RadiusOf(planetScript);
        var position = carTransform.Position;
        var forward = carTransform.Forward;
        var right = carTransform.Right;

        var nearestThreat = float.MaxValue;
        var threatSide = 0f;
        for (var i = 0; i < meteors.Count; i++)
        {
            // Where the rock is, or where it will come down: straight below it on the surface.
            var rel = Landing(meteors[i].Transform.Position, centre, radius) - position;
            var ahead = Vector3.Dot(rel, forward);
            var side = Vector3.Dot(rel, right);
            if (ahead > -0.5f && ahead < MeteorLookahead && MathF.Abs(side) < Clearance && ahead < nearestThreat)
            {
                nearestThreat = ahead;
                threatSide = side;
            }
        }

        if (nearestThreat < float.MaxValue)
        {
            return threatSide > 0f ? -1 : 1;
        }

        var nearestDiamond = float.MaxValue;
        var diamondSide = 0f;
        for (var i = 0; i < diamonds.Count; i++)
        {
            var rel = diamonds[i].Transform.Position - position;
            var ahead = Vector3.Dot(rel, forward);
            var distance = rel.LengthSquared();
            if (ahead > 0f && ahead < DiamondLookahead && distance < nearestDiamond)
            {
                nearestDiamond = distance;
                diamondSide = Vector3.Dot(rel, right);
            }
        }

        if (nearestDiamond < float.MaxValue && MathF.Abs(diamondSide) > DiamondDeadZone)
        {
            return diamondSide > 0f ? 1 : -1;
        }

        return 0;
    }

    private static Vector3 Landing(Vector3 point, Vector3 centre, float radius)
    {
        var outward = point - centre;
        return outward == Vector3.Zero ? centre : centre + Vector3.Normalize(outward) * radius;
    }
}
