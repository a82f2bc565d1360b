using System.Numerics;
using OrbitRally.Engine.Maths;

namespace OrbitRally.Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent,
/// and the world values derived from them. Left-handed, y up, x right, z forward.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    /// <summary>Grows by one at every change of this placement; the physics layer syncs on it.</summary>
    public int Version { get; private set; }

    /// <summary>The body standing for this object, told of each change so resting bodies cost no sync.</summary>
    internal IFollowsPlacement? Binding { get; set; }

    // Kept by the owner as its parent changes: read for every placement asked for, thousands in a
    // physics step, without going back to the object.
    public Transform? Parent => ParentTransform;

    internal Transform? ParentTransform { get; set; }

    /// <summary>Changes whenever this placement or any parent's changes.</summary>
    public int ChainVersion => Parent is { } p ? Version + p.ChainVersion * 7919 : Version;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition != value)
            {
                localPosition = value;
                Changed();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation != value)
            {
                localRotation = value;
                Changed();
            }
        }
    }

    /// <summary>The object's own scale, relative to its parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                Changed();
            }
        }
    }

    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(localPosition) : localPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? Quaternion.Normalize(p.Rotation * localRotation) : localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Normalize(Quaternion.Inverse(p.Rotation) * value) : Quaternion.Normalize(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated parents could add.</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * localScale : localScale;

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world matrix (row-vector convention, as System.Numerics uses).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return Parent is { } p ? local * p.LocalToWorld : local;
        }
    }

    /// <summary>A point in this object's own frame (scale, rotation and position applied) in world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint)
    {
        var p = localPosition + Vector3.Transform(localPoint * localScale, localRotation);
        return Parent is { } parent ? parent.TransformPoint(p) : p;
    }

    /// <summary>A world point expressed in this object's own frame.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var p = Parent is { } parent ? parent.InverseTransformPoint(worldPoint) : worldPoint;
        var unrotated = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return unrotated / localScale;
    }

    /// <summary>A direction in this object's frame turned into world space (rotation only, no scale).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns by Euler angles (degrees) about the object's own axes: rotation = rotation × turn.</summary>
    public void Rotate(float x, float y, float z) => Rotation = Rotation * Rotations.Euler(x, y, z);

    public void Rotate(Vector3 eulerDegrees) => Rotate(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 upHint)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(direction, upHint);
        }
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        Changed();
    }

    /// <summary>As a new transform that copied <paramref name="other"/>: a renewed clone starts its count of changes again.</summary>
    internal void RenewFrom(Transform other)
    {
        Version = 0;
        Binding = null;
        CopyLocalFrom(other);
    }

    internal void Touch() => Changed();

    /// <summary>
    /// A top-level object's placement as the physics world brought it back, its body not told:
    /// each part that changed counts as one change, as setting it would. When
    /// <paramref name="turned"/> is false the rotation is known to be the same and is left alone.
    /// </summary>
    internal void PlaceTopLevel(Vector3 position, bool turned, Quaternion rotation)
    {
        if (localPosition != position)
        {
            localPosition = position;
            Version++;
        }

        if (turned)
        {
            rotation = Quaternion.Normalize(rotation);
            if (localRotation != rotation)
            {
                localRotation = rotation;
                Version++;
            }
        }
    }

    private void Changed()
    {
        Version++;
        Binding?.PlacementChanged();
    }
}
