using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Scenes.Feedback;

/// <summary>
/// Marks on the ground where a falling meteor will land, so a player sees it coming: the planet
/// pulls a meteor straight at its centre, so it comes down right under where it is now. The mark
/// grows and darkens as the rock nears, and goes the moment the rock touches the ground.
/// </summary>
public sealed class LandingMarker : Component
{
    /// <summary>Radius of the mark when the meteor appears high above, in world units.</summary>
    public const float FarRadius = 0.45f;

    /// <summary>Radius at touchdown: about where a car's side would have to be to be struck.</summary>
    public const float NearRadius = 0.95f;

    /// <summary>Lifts the mark off the ground just enough that the ground never hides it.</summary>
    private const float Lift = 0.05f;

    public PlanetScript? planet;
    public SceneObject? mark;

    private MeshRenderer? look;
    private float startHeight;

    /// <summary>True from the meteor's first touch of the ground.</summary>
    public bool Landed { get; private set; }

    /// <summary>Where on the ground the mark lies now.</summary>
    public Vector3 GroundPoint { get; private set; }

    protected override void OnSetUp()
    {
        look = mark?.GetComponent<MeshRenderer>();
        startHeight = MathF.Max(1f, HeightAboveGround(out _));
        Place();
    }

    protected override void OnFrame() => Place();

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.OtherTag == "Earth")
        {
            Landed = true;
            mark?.SetActive(false);
        }
    }

    private void Place()
    {
        if (Landed || mark is null || planet is null)
        {
            return;
        }

        var height = HeightAboveGround(out var outward);
        var near = 1f - Math.Clamp(height / startHeight, 0f, 1f);
        GroundPoint = planet.Transform.Position + outward * (PlanetSize.RadiusOf(planet) + Lift);
        var markTransform = mark.Transform;
        markTransform.Position = GroundPoint;
        markTransform.Rotation = Rotations.FromToRotation(Vector3.UnitY, outward);
        var radius = FarRadius + (NearRadius - FarRadius) * near;
        var ownScale = Transform.LossyScale.X;
        markTransform.LocalScale = new Vector3(radius / ownScale, 1f, radius / ownScale);
        if (look is not null)
        {
            look.Tint = new Color(1f, 1f, 1f, 0.3f + 0.65f * near * near);
        }
    }

    private float HeightAboveGround(out Vector3 outward)
    {
        var radial = Transform.Position - planet!.Transform.Position;
        var distance = radial.Length();
        outward = distance > 1e-5f ? radial / distance : Vector3.UnitY;
        return distance - PlanetSize.RadiusOf(planet);
    }
}
