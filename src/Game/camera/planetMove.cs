using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Cameras;

/// <summary>Turns a display planet slowly about its own up axis.</summary>
public sealed class planetMove : Component
{
    /// <summary>Constant spin in degrees per second, counter-clockwise seen from above.</summary>
    public float speed = 3f;

    protected override void OnFrame() => Transform.Rotate(0f, -speed * Runtime.Time.DeltaTime, 0f);
}
