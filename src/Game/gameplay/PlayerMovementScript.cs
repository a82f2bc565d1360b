using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// The car's own drive: always forward at a fixed speed (each physics step), turned left or
/// right while a control is held (each frame). Staying on the planet is the gravity body's job.
/// </summary>
public sealed class PlayerMovementScript : Component
{
    private float moveSpeed = 3.4f;
    private Vector3 moveDirection;
    private float rotateSpeed = 210f;
    private bool pressRight;
    private bool pressLeft;
    private RigidBody? body;

    /// <summary>Sees the held controls each frame just before they turn the car: a recording writes them down, a replay sets them.</summary>
    public ISteeringTap? Tap { get; set; }

    /// <summary>The right-turn control went down.</summary>
    public void OnPress() => pressRight = true;

    /// <summary>The right-turn control came up.</summary>
    public void OnRelease() => pressRight = false;

    /// <summary>The left-turn control went down.</summary>
    public void OnPointerDown() => pressLeft = true;

    /// <summary>The left-turn control came up.</summary>
    public void OnPointerUp() => pressLeft = false;

    protected override void OnSetUp()
    {
        body = Object.GetComponent<RigidBody>();
        if (body is null)
        {
            Runtime.Log.Warning($"PlayerMovementScript on '{Object.Name}' has no rigid body; the car will only turn.");
        }
    }

    protected override void OnFrame()
    {
        Tap?.Steer(ref pressLeft, ref pressRight);
        var dt = Runtime.Time.DeltaTime;

        // Left before right, so holding both leaves the heading as it is.
        if (pressLeft)
        {
            Transform.Rotate(0f, -rotateSpeed * dt, 0f);
        }

        if (pressRight)
        {
            Transform.Rotate(0f, rotateSpeed * dt, 0f);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (body is null)
        {
            return;
        }

        moveDirection = new Vector3(0f, 0f, 1f);
        var p = body.Position;
        var w = Transform.TransformDirection(moveDirection);
        body.MovePosition(p + w * moveSpeed * Runtime.Time.DeltaTime);
    }
}

/// <summary>Reads or sets the car's held steering controls at the moment they turn the car.</summary>
public interface ISteeringTap
{
    void Steer(ref bool left, ref bool right);
}
