using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// A collision as its receiver sees it: the other party's object is the one that carries the
/// other party's rigid body or, when it has none, the one that carries its collider.
/// </summary>
public readonly struct Collision
{
    public Collision(SceneObject other) => Other = other;

    public SceneObject Other { get; }

    public string OtherTag => Other.Tag;
}

/// <summary>Rotation and position locks of a rigid body, one bit per axis.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
