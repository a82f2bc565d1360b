using System.Numerics;
using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// Makes its object a rigid body of the physics world. The colliders on the object and its
/// descendants (up to another rigid body) give it its shape.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidBodyConstraints constraints;

    [NotCloned]
    internal BodyBinding? Binding;

    [NotCloned]
    internal Vector3? PendingMove;

    [NotCloned]
    internal Vector3 PendingForce;

    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-4f);
            Binding?.ApplySettings();
        }
    }

    /// <summary>Whether the physics world's own gravity acts on this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Binding?.ApplySettings();
        }
    }

    /// <summary>A kinematic body is moved only by code and is not pushed by contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Binding?.ApplySettings();
        }
    }

    /// <summary>Axes along or about which the physics world may not move the body.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Binding?.ApplySettings();
        }
    }

    /// <summary>Velocity loss per step (Jitter's damping factors), linear and angular.</summary>
    public float LinearDamping { get; set; } = 0.002f;

    public float AngularDamping { get; set; } = 0.005f;

    /// <summary>True while the physics world lets the body rest without simulating it.</summary>
    public bool IsSleeping => Binding is { } b && !b.IsAwake;

    /// <summary>The body's position in the physics world (the object's world position).</summary>
    public Vector3 Position => Binding is { } b ? PhysicsWorld.ToNumerics(b.Body.Position) : Transform.Position;

    public Vector3 Velocity
    {
        get => Binding is { } b ? PhysicsWorld.ToNumerics(b.Body.Velocity) : Vector3.Zero;
        set
        {
            if (Binding is { } b)
            {
                b.Body.Velocity = PhysicsWorld.ToJitter(value);
                Runtime.Physics.Sleep.NoteWakeByCode(b);
            }
        }
    }

    /// <summary>Adds a force for the current physics step (velocity changes by force × step ÷ mass).</summary>
    public void AddForce(Vector3 force)
    {
        if (!isKinematic)
        {
            PendingForce += force;
            Binding?.RequestSync();
        }
    }

    /// <summary>Carries the body to a point within the coming physics update (a teleport, not a velocity change).</summary>
    public void MovePosition(Vector3 position)
    {
        PendingMove = position;
        Binding?.RequestSync();
    }

    protected internal override void OnCreate() => Runtime.Physics.MarkDirty(Object);

    protected internal override void OnDestroyed() => Object.Runtime?.Physics.Remove(Object);

    internal override void OnActiveInHierarchyChanged(bool active) => Runtime.Physics.MarkDirty(Object);
}
