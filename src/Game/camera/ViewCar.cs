using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Cameras;

/// <summary>The showroom car's turntable: a slow constant spin, and a sideways drag spins it further.</summary>
public sealed class ViewCar : Component
{
    // One degree in radians, kept as part of the drag gain; the product is used as degrees.
    private const float DragGainFactor = 0.017453292f;

    /// <summary>Drag gain: degrees of turn per unit of the horizontal pointer axis, before the factor above.</summary>
    public float rotSpeed = 20f;

    /// <summary>Constant spin in degrees per second, counter-clockwise seen from above.</summary>
    public float speed = 5f;

    protected override void OnFrame() => Transform.Rotate(0f, -speed * Runtime.Time.DeltaTime, 0f);

    protected override void OnDrag()
    {
        var axis = Runtime.Input.MouseX;
        var angle = -(axis * rotSpeed * DragGainFactor);
        Transform.Rotate(0f, angle, 0f);
    }
}
