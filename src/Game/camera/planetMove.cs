using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;

namespace OrbitRally.Game.Cameras;

/// <summary>Turns a display planet slowly about its own up axis.</summary>
public sealed class planetMove : Component
{
    /// <summary>Constant spin in degrees per second, counter-clockwise seen from above.</summary>
    public float speed = 3f;

    // Every diamond in a run spins with one of these, and frames are mostly of one length: the
    // turn of a frame is worked out again only when its angle changes.
    [NotCloned]
    private float turnDegrees = float.NaN;

    [NotCloned]
    private Quaternion turn;

    protected override void OnFrame()
    {
        var degrees = -speed * Runtime.Time.DeltaTime;
        // Compared bit for bit: a turn by -0 and one by +0 are not the same quaternion to the last bit.
        if (BitConverter.SingleToInt32Bits(degrees) != BitConverter.SingleToInt32Bits(turnDegrees))
        {
            turnDegrees = degrees;
            turn = Rotations.Euler(0f, degrees, 0f);
        }

        Transform.Rotation *= turn;
    }
}
