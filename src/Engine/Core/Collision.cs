namespace OrbitRally.Engine.Core;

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
