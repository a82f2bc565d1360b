using System.Numerics;
using EngineMesh = OrbitRally.Engine.Rendering.Mesh;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// A dense round mesh (a planet) cut into patches of consecutive triangles, each with its
/// bounding sphere and the spread of its faces' directions, so that a frame hands the renderer
/// only the patches that may show: in view, with some face turned towards the eye. A software
/// renderer shades every vertex it is handed and sets up every triangle before it drops the ones
/// facing away, and a run's camera sees well under half of its planet. Meant for meshes that keep
/// neighbouring triangles together, as an icosphere split face by face does; on any other a
/// patch only spreads wider and is kept more often.
/// </summary>
internal sealed class FacingPatches
{
    /// <summary>Triangles a patch holds: a level-5 icosphere's patches are the faces of its level-2 parent, some 12° across.</summary>
    public const int TrianglesPerPatch = 64;

    /// <summary>Fewest triangles of a mesh worth cutting: the planets have 20 480, a car or a rock a few hundred.</summary>
    public const int DenseTriangles = 8000;

    private readonly Patch[] patches;

    public FacingPatches(EngineMesh mesh)
    {
        TriangleCount = mesh.TriangleCount;
        patches = new Patch[(TriangleCount + TrianglesPerPatch - 1) / TrianglesPerPatch];
        for (var p = 0; p < patches.Length; p++)
        {
            var first = p * TrianglesPerPatch;
            patches[p] = Patch.Of(mesh, first, Math.Min(TrianglesPerPatch, TriangleCount - first));
        }
    }

    public int TriangleCount { get; }

    /// <summary>Whether a mesh is worth cutting: dense, and indexed when uploaded, so that parts of it can be drawn from its index buffer.</summary>
    public static bool Suits(EngineMesh mesh) => mesh.TriangleCount >= DenseTriangles && GpuMeshCache.IsIndexed(mesh);

    /// <summary>Most runs <see cref="Visible"/> can write: every other patch shown.</summary>
    public int MaxRuns => (patches.Length + 1) / 2;

    /// <summary>
    /// Writes the runs of triangles that may show, for the mesh placed by
    /// <paramref name="placement"/> and seen from <paramref name="eye"/> (both in the engine's
    /// frame), neighbouring patches joined into one run; returns how many it wrote.
    /// </summary>
    public int Visible(in Matrix4x4 placement, Vector3 eye, ViewFrustum view, Span<TriangleRun> runs)
    {
        // Whether a face turns towards a point survives any placement that does not mirror, so the eye is brought to the mesh.
        if (!Matrix4x4.Invert(placement, out var toMesh))
        {
            runs[0] = new TriangleRun(0, TriangleCount);
            return 1;
        }

        var localEye = Vector3.Transform(eye, toMesh);
        var scale = MaxScale(placement);
        var count = 0;
        var runEnd = -1;
        for (var p = 0; p < patches.Length; p++)
        {
            ref readonly var patch = ref patches[p];
            if (patch.FacesAway(localEye) || !view.MayShow(Vector3.Transform(patch.Centre, placement), patch.Radius * scale))
            {
                continue;
            }

            if (patch.First == runEnd)
            {
                runs[count - 1] = runs[count - 1] with { Count = runs[count - 1].Count + patch.Count };
            }
            else
            {
                runs[count++] = new TriangleRun(patch.First, patch.Count);
            }

            runEnd = patch.First + patch.Count;
        }

        return count;
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>Consecutive triangles of a patch, where they lie and within what angle of one direction their faces turn.</summary>
    private readonly record struct Patch(int First, int Count, Vector3 Centre, float Radius, Vector3 Axis, float CosSpread, float SinSpread)
    {
        public static Patch Of(EngineMesh mesh, int first, int count)
        {
            var positions = mesh.Positions;
            var indices = mesh.Indices;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var sum = Vector3.Zero;
            for (var k = first * 3; k < (first + count) * 3; k += 3)
            {
                var (a, b, c) = (positions[indices[k]], positions[indices[k + 1]], positions[indices[k + 2]]);
                min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
                max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
                sum += FaceDirection(a, b, c);
            }

            var centre = (min + max) * 0.5f;
            var radius = 0f;
            var axis = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : Vector3.Zero;
            var cosSpread = 1f;
            for (var k = first * 3; k < (first + count) * 3; k += 3)
            {
                var (a, b, c) = (positions[indices[k]], positions[indices[k + 1]], positions[indices[k + 2]]);
                radius = MathF.Max(radius, MathF.Max(Vector3.Distance(a, centre), MathF.Max(Vector3.Distance(b, centre), Vector3.Distance(c, centre))));
                if (FaceDirection(a, b, c) is var n && n != Vector3.Zero)
                {
                    cosSpread = MathF.Min(cosSpread, Vector3.Dot(axis, n));
                }
            }

            return new Patch(first, count, centre, radius, axis, cosSpread, MathF.Sqrt(MathF.Max(0f, 1f - cosSpread * cosSpread)));
        }

        /// <summary>
        /// True when every face of the patch certainly turns away from the eye: seen from it, the
        /// patch's sphere lies within an angle θ of the axis, its faces within the spread α of it,
        /// so each face's plane keeps at least d·cos(θ + α) − r between itself and the eye, on the far side.
        /// </summary>
        public bool FacesAway(Vector3 eye)
        {
            var toPatch = Centre - eye;
            var distance = toPatch.Length();
            if (CosSpread <= 0f || distance <= Radius)
            {
                return false;
            }

            var cosAngle = Vector3.Dot(Axis, toPatch) / distance;
            if (cosAngle <= 0f)
            {
                return false;
            }

            var sinAngle = MathF.Sqrt(MathF.Max(0f, 1f - cosAngle * cosAngle));
            return distance * (cosAngle * CosSpread - sinAngle * SinSpread) > Radius;
        }

        // The way the face's front looks (the meshes' triangles are wound so this points out), or zero for a sliver.
        private static Vector3 FaceDirection(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
        }
    }
}

/// <summary>Consecutive triangles of a mesh: the first one's number and how many.</summary>
internal readonly record struct TriangleRun(int First, int Count);
