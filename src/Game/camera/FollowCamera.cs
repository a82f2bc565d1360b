using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;

namespace OrbitRally.Game.Cameras;

/// <summary>
/// The chase view shared by every car's camera: each frame it eases towards a point high above
/// and a little behind <see cref="target"/> and turns to face it, with the car's up as its own,
/// so the car stays upright on screen wherever it is on the planet. Each car has its own
/// subclass, which only names the field that holds the car.
/// </summary>
public abstract class FollowCamera : Component
{
    /// <summary>The placement the camera trails and looks at.</summary>
    public Transform? target;

    /// <summary>How far behind (or ahead of) the target the camera aims, in world units.</summary>
    public float distance = 3f;

    /// <summary>How far above the target, along its up axis, the camera aims, in world units.</summary>
    public float height = 13f;

    /// <summary>Speed of the position easing, per second.</summary>
    public float damping = 5f;

    /// <summary>Ease the rotation (true) or look at the target at once (false).</summary>
    public bool smoothRotation = true;

    /// <summary>Aim behind the target (true) or ahead of it (false).</summary>
    public bool followBehind = true;

    /// <summary>Speed of the rotation easing, per second.</summary>
    public float rotationDamping = 10f;

    /// <summary>The car; while it is absent or destroyed the camera holds still.</summary>
    public abstract SceneObject? Car { get; set; }

    protected override void OnFrame()
    {
        // A camera left without a target has nothing to trail, just as one whose car is gone.
        if (!Car.IsAlive() || target is null)
        {
            return;
        }

        var dt = Runtime.Time.DeltaTime;
        var wanted = target.TransformPoint(new Vector3(0f, height, followBehind ? -distance : distance));
        var f = Math.Clamp(dt * damping, 0f, 1f);

        // Weighted this way a long frame lands exactly on the wanted point, and a frozen one stays put.
        var position = Transform.Position * (1f - f) + wanted * f;
        Transform.Position = position;

        if (smoothRotation)
        {
            var goal = Rotations.LookRotation(target.Position - position, target.Up);
            Transform.Rotation = Rotations.SlerpClamped(Transform.Rotation, goal, dt * rotationDamping);
        }
        else
        {
            Transform.LookAt(target.Position, target.Up);
        }
    }
}
