using System.Numerics;
using Jitter2.Collision.Shapes;
using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// A collision shape. It belongs to the nearest rigid body on its object or above it; without
/// one it makes its object a fixed body. Sizes are in the object's own units and follow its scale.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports collision-begin but never pushes anything.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's own frame.</summary>
    public Vector3 Center { get; set; }

    public float Friction { get; set; } = 0.2f;

    public float Restitution { get; set; }

    /// <summary>The object whose body this collider is part of.</summary>
    internal SceneObject BodyOwner => Object.GetComponentInParent<RigidBody>()?.Object ?? Object;

    internal abstract RigidBodyShape CreateShape(Vector3 worldScale);

    /// <summary>
    /// Makes <paramref name="shape"/>, a shape no body holds, the one <see cref="CreateShape"/>
    /// would make now; false when it is of another kind.
    /// </summary>
    internal abstract bool TryReshape(RigidBodyShape shape, Vector3 worldScale);

    protected internal override void OnCreate() => Runtime.Physics.MarkDirty(BodyOwner);

    // The body is rebuilt without this shape, or removed with its owner: a fixed body has no rigid
    // body component to remove it, so without this every scene load would leave its planet behind.
    protected internal override void OnDestroyed() => Object.Runtime?.Physics.MarkDirty(BodyOwner);

    internal override void OnActiveInHierarchyChanged(bool active) => Runtime.Physics.MarkDirty(BodyOwner);

    protected static float MaxComponent(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 worldScale) => new SphereShape(RadiusFor(worldScale));

    internal override bool TryReshape(RigidBodyShape shape, Vector3 worldScale)
    {
        if (shape is not SphereShape sphere)
        {
            return false;
        }

        sphere.Radius = RadiusFor(worldScale);
        return true;
    }

    private float RadiusFor(Vector3 worldScale) => MathF.Max(1e-3f, Radius * MaxComponent(worldScale));
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override RigidBodyShape CreateShape(Vector3 worldScale)
    {
        var s = SizeFor(worldScale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool TryReshape(RigidBodyShape shape, Vector3 worldScale)
    {
        if (shape is not BoxShape box)
        {
            return false;
        }

        box.Size = PhysicsWorld.ToJitter(SizeFor(worldScale));
        return true;
    }

    private Vector3 SizeFor(Vector3 worldScale) => Vector3.Max(Size * Vector3.Abs(worldScale), new Vector3(1e-3f));
}

/// <summary>A capsule along the object's own y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    internal override RigidBodyShape CreateShape(Vector3 worldScale)
    {
        var (radius, length) = SizeFor(worldScale);
        return new CapsuleShape(radius, length);
    }

    internal override bool TryReshape(RigidBodyShape shape, Vector3 worldScale)
    {
        if (shape is not CapsuleShape capsule)
        {
            return false;
        }

        (capsule.Radius, capsule.Length) = SizeFor(worldScale);
        return true;
    }

    private (float Radius, float Length) SizeFor(Vector3 worldScale)
    {
        var radius = MathF.Max(1e-3f, Radius * MathF.Max(MathF.Abs(worldScale.X), MathF.Abs(worldScale.Z)));
        return (radius, MathF.Max(0f, Height * MathF.Abs(worldScale.Y) - 2f * radius));
    }
}
