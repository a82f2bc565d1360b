using System.Numerics;
using EngineCamera = OrbitRally.Engine.Rendering.Camera;
using EngineMesh = OrbitRally.Engine.Rendering.Mesh;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// What the camera can see, for skipping meshes and particles that lie wholly outside it. A
/// software renderer pays for every vertex it is handed, and most of a long run's meteors are
/// behind the camera or beyond the horizon. Works in the engine's own frame, where the camera looks along +Z.
/// </summary>
public sealed class ViewFrustum
{
    // Only near-round meshes occlude: their solid core must reach this share of their bounds.
    private const float SolidShare = 0.9f;

    private readonly Dictionary<int, MeshBounds> bounds = new();
    private Vector3 occluderCentre;
    private float occluderRadius;
    private Vector3 eye, forward, up, right;
    private float near, far, tanVertical, tanHorizontal, slantVertical, slantHorizontal;

    /// <summary>Takes the camera's placement and lens for this frame, and forgets the last frame's occluder.</summary>
    public void Set(EngineCamera camera, float aspect)
    {
        var rotation = camera.Transform.Rotation;
        eye = EyeOf(camera);
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        near = camera.NearPlane;
        far = camera.FarPlane;
        tanVertical = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        tanHorizontal = tanVertical * MathF.Max(aspect, 1e-3f);
        occluderRadius = 0f;

        // A side plane's distance is (offset − depth × tan) / √(1 + tan²).
        slantVertical = MathF.Sqrt(1f + tanVertical * tanVertical);
        slantHorizontal = MathF.Sqrt(1f + tanHorizontal * tanHorizontal);
    }

    /// <summary>
    /// Offers a mesh as the frame's occluder (a planet): of those offered, the near-round one
    /// with the largest solid core hides whatever lies wholly behind it.
    /// </summary>
    public void OfferOccluder(EngineMesh mesh, in Matrix4x4 placement)
    {
        var b = BoundsOf(mesh);
        if (b.Inner < SolidShare * b.Radius)
        {
            return;
        }

        var radius = b.Inner * MinScale(placement);
        if (radius > occluderRadius)
        {
            occluderRadius = radius;
            occluderCentre = Vector3.Transform(b.Centre, placement);
        }
    }

    /// <summary>False only when the mesh, placed by <paramref name="placement"/>, is certainly out of view.</summary>
    public bool MayShow(EngineMesh mesh, in Matrix4x4 placement)
    {
        var b = BoundsOf(mesh);
        return MayShow(Vector3.Transform(b.Centre, placement), b.Radius * MaxScale(placement));
    }

    /// <summary>Where the camera sees from: its place, moved by its view offset (the shake of a hit).</summary>
    public static Vector3 EyeOf(EngineCamera camera) => camera.Transform.Position + camera.Transform.TransformDirection(camera.ViewOffset);

    /// <summary>The distance of the near clipping plane from the eye.</summary>
    public float Near => near;

    /// <summary>How far in front of the eye a point lies, along the line of sight.</summary>
    public float Depth(Vector3 point) => Vector3.Dot(point - eye, forward);

    /// <summary>False only when the sphere is certainly out of view.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        var d = centre - eye;
        var z = Vector3.Dot(d, forward);
        if (z < near - radius || z > far + radius)
        {
            return false;
        }

        var y = Vector3.Dot(d, up);
        var x = Vector3.Dot(d, right);
        return MathF.Abs(y) - z * tanVertical <= radius * slantVertical
            && MathF.Abs(x) - z * tanHorizontal <= radius * slantHorizontal
            && !BehindOccluder(centre, radius);
    }

    // Hidden when the whole sphere lies inside the occluder's cone as seen from the eye and
    // farther than the occluder's centre: every ray to it then meets the occluder first.
    private bool BehindOccluder(Vector3 centre, float radius)
    {
        if (occluderRadius <= 0f)
        {
            return false;
        }

        var toOccluder = occluderCentre - eye;
        var occluderDistance = toOccluder.Length();
        var toObject = centre - eye;
        var objectDistance = toObject.Length();
        if (occluderDistance <= occluderRadius || objectDistance - radius <= occluderDistance)
        {
            return false;
        }

        var cone = MathF.Asin(occluderRadius / occluderDistance);
        var spread = MathF.Asin(MathF.Min(1f, radius / objectDistance));
        var apart = MathF.Acos(Math.Clamp(Vector3.Dot(toOccluder, toObject) / (occluderDistance * objectDistance), -1f, 1f));
        return apart + spread < cone;
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(RowLengthSquared(m.M11, m.M12, m.M13),
        MathF.Max(RowLengthSquared(m.M21, m.M22, m.M23), RowLengthSquared(m.M31, m.M32, m.M33))));

    private static float MinScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Min(RowLengthSquared(m.M11, m.M12, m.M13),
        MathF.Min(RowLengthSquared(m.M21, m.M22, m.M23), RowLengthSquared(m.M31, m.M32, m.M33))));

    private static float Cosine(Vector3 u, Vector3 v)
    {
        var lengths = u.Length() * v.Length();
        return lengths < 1e-12f ? 0f : Vector3.Dot(u, v) / lengths;
    }

    private static float RowLengthSquared(float x, float y, float z) => x * x + y * y + z * z;

    private MeshBounds BoundsOf(EngineMesh mesh)
    {
        if (bounds.TryGetValue(mesh.Id, out var known))
        {
            return known;
        }

        var positions = mesh.Positions;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var centre = positions.Length == 0 ? Vector3.Zero : (min + max) * 0.5f;
        var radius = 0f;
        foreach (var p in positions)
        {
            radius = MathF.Max(radius, Vector3.Distance(p, centre));
        }

        // A solid core no face comes inside: a face whose corners lie at least r from the centre,
        // seen from it within an angle θ of each other, keeps at least r·cos θ away. Small faces
        // all round (a planet) give nearly the radius; a box's few big faces give little.
        var indices = mesh.Indices;
        var inner = indices.Length < 3 ? 0f : float.MaxValue;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = positions[indices[i]] - centre;
            var b = positions[indices[i + 1]] - centre;
            var c = positions[indices[i + 2]] - centre;
            var near = MathF.Min(a.Length(), MathF.Min(b.Length(), c.Length()));
            var cosine = MathF.Min(Cosine(a, b), MathF.Min(Cosine(b, c), Cosine(a, c)));
            inner = MathF.Min(inner, near * MathF.Max(0f, cosine));
        }

        known = new MeshBounds(centre, radius, inner);
        bounds[mesh.Id] = known;
        return known;
    }

    /// <summary>A mesh's bounding sphere, and the radius of a core no face of it comes inside.</summary>
    private readonly record struct MeshBounds(Vector3 Centre, float Radius, float Inner);
}
