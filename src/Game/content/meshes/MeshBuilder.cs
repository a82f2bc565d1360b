using System.Numerics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

/// <summary>
/// Gathers simple solid parts (boxes, rounded boxes, cylinders, wedges, spheres) into one mesh.
/// Each part is placed by a centre and a rotation and painted one colour. Every triangle is
/// turned to face away from its part's centre, so each part comes out wound clockwise from
/// outside whatever order its corners were listed in.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    /// <summary>An axis-aligned box (before <paramref name="rotation"/>) with flat faces.</summary>
    public MeshBuilder AddBox(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var h = size / 2f;
        return AddBlock(centre, color, rotation, (corner, x, y, z) => new Vector3(x * h.X, y * h.Y, z * h.Z));
    }

    /// <summary>
    /// A box whose top is drawn in: the top face keeps <paramref name="topScale"/> of the bottom's
    /// width (x) and length (z) and is slid along z by <paramref name="topShiftZ"/>. Cabins and
    /// turrets are built from these.
    /// </summary>
    public MeshBuilder AddTaperedBox(Vector3 centre, Vector3 size, Vector2 topScale, float topShiftZ, Color color, Quaternion? rotation = null)
    {
        var h = size / 2f;
        return AddBlock(centre, color, rotation, (corner, x, y, z) => y > 0
            ? new Vector3(x * h.X * topScale.X, h.Y, z * h.Z * topScale.Y + topShiftZ)
            : new Vector3(x * h.X, -h.Y, z * h.Z));
    }

    /// <summary>
    /// A box whose top slopes along z: the top edge stands <paramref name="frontHeight"/> high at
    /// the front (+z) and <paramref name="rearHeight"/> at the rear, measured from the bottom.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 bottomCentre, float width, float length, float frontHeight, float rearHeight, Color color, Quaternion? rotation = null)
    {
        var hw = width / 2f;
        var hl = length / 2f;
        return AddBlock(bottomCentre, color, rotation, (corner, x, y, z) =>
            new Vector3(x * hw, y > 0 ? (z > 0 ? frontHeight : rearHeight) : 0f, z * hl));
    }

    /// <summary>
    /// A six-sided block from eight free corners, ordered by bits: bit 0 set is +x, bit 1 is +y,
    /// bit 2 is +z. The corners must make a convex solid.
    /// </summary>
    public MeshBuilder AddHull(ReadOnlySpan<Vector3> corners, Color color, Vector3 offset = default, Quaternion? rotation = null)
    {
        if (corners.Length != 8)
        {
            throw new ArgumentException("A hull needs eight corners.", nameof(corners));
        }

        var copy = corners.ToArray();
        return AddBlock(offset, color, rotation, (corner, x, y, z) => copy[corner]);
    }

    /// <summary>
    /// A box with rounded edges and corners of <paramref name="radius"/> (clamped to half the
    /// smallest side), smooth normals. <paramref name="steps"/> sets how many bands each rounding has.
    /// </summary>
    public MeshBuilder AddRoundedBox(Vector3 centre, Vector3 size, float radius, Color color, Quaternion? rotation = null, int steps = 3)
    {
        var h = size / 2f;
        var r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(r);
        var q = rotation ?? Quaternion.Identity;
        var ax = RoundedCoordinates(inner.X, r, steps);
        var ay = RoundedCoordinates(inner.Y, r, steps);
        var az = RoundedCoordinates(inner.Z, r, steps);

        // Each face is a grid on the unrounded box; every grid point is pulled onto the rounded
        // surface, which spreads the bands evenly around each edge.
        for (var axis = 0; axis < 3; axis++)
        {
            var (us, vs) = axis switch { 0 => (ay, az), 1 => (ax, az), _ => (ax, ay) };
            foreach (var sign in Signs)
            {
                var start = positions.Count;
                for (var i = 0; i < us.Length; i++)
                {
                    for (var j = 0; j < vs.Length; j++)
                    {
                        var face = axis switch
                        {
                            0 => new Vector3(sign * h.X, us[i], vs[j]),
                            1 => new Vector3(us[i], sign * h.Y, vs[j]),
                            _ => new Vector3(us[i], vs[j], sign * h.Z),
                        };
                        var core = Vector3.Clamp(face, -inner, inner);
                        var n = r > 0f ? Vector3.Normalize(face - core) : FaceNormal(axis, sign);
                        positions.Add(centre + Vector3.Transform(core + n * r, q));
                        normals.Add(Vector3.Transform(n, q));
                        colors.Add(color);
                    }
                }

                for (var i = 0; i + 1 < us.Length; i++)
                {
                    for (var j = 0; j + 1 < vs.Length; j++)
                    {
                        var a = start + i * vs.Length + j;
                        Quad(a, a + vs.Length, a + vs.Length + 1, a + 1);
                    }
                }
            }
        }

        return this;
    }

    /// <summary>
    /// A cylinder (a cone frustum when <paramref name="topRadius"/> differs) along its local y
    /// axis: smooth sides, flat caps. One rim vertex sits at local −x, so a wheel turned onto
    /// the x axis by 90° about z has a vertex exactly at its lowest point.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 centre, float radius, float length, Color color, Quaternion? rotation = null, int segments = 20, float? topRadius = null, Color? capColor = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var top = topRadius ?? radius;
        var hl = length / 2f;
        var slope = (radius - top) / length;
        var sideStart = positions.Count;
        for (var s = 0; s <= segments; s++)
        {
            var angle = MathF.Tau * s / segments;
            var dir = new Vector3(-MathF.Cos(angle), 0f, MathF.Sin(angle));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            AddVertex(centre, q, dir * radius - new Vector3(0f, hl, 0f), n, color);
            AddVertex(centre, q, dir * top + new Vector3(0f, hl, 0f), n, color);
        }

        for (var s = 0; s < segments; s++)
        {
            var a = sideStart + s * 2;
            Quad(a, a + 1, a + 3, a + 2);
        }

        var cap = capColor ?? color;
        foreach (var (y, rad) in new[] { (-hl, radius), (hl, top) })
        {
            if (rad <= 0f)
            {
                continue;
            }

            var n = new Vector3(0f, MathF.Sign(y), 0f);
            var middle = positions.Count;
            AddVertex(centre, q, new Vector3(0f, y, 0f), n, cap);
            for (var s = 0; s < segments; s++)
            {
                var angle = MathF.Tau * s / segments;
                AddVertex(centre, q, new Vector3(-MathF.Cos(angle) * rad, y, MathF.Sin(angle) * rad), n, cap);
            }

            for (var s = 0; s < segments; s++)
            {
                Triangle(middle, middle + 1 + s, middle + 1 + (s + 1) % segments);
            }
        }

        return this;
    }

    /// <summary>An ellipsoid of the given radii on an icosphere, smooth or with flat facets.</summary>
    public MeshBuilder AddSphere(Vector3 centre, Vector3 radii, Color color, bool smooth = true, int subdivisions = 2, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var sphere = Icosphere.Create(subdivisions);
        var invSquare = new Vector3(1f / (radii.X * radii.X), 1f / (radii.Y * radii.Y), 1f / (radii.Z * radii.Z));
        if (smooth)
        {
            var start = positions.Count;
            foreach (var p in sphere.Positions)
            {
                var local = p * radii;
                AddVertex(centre, q, local, Vector3.Normalize(local * invSquare), color);
            }

            for (var t = 0; t < sphere.Indices.Length; t += 3)
            {
                Triangle(start + sphere.Indices[t], start + sphere.Indices[t + 1], start + sphere.Indices[t + 2]);
            }

            return this;
        }

        for (var t = 0; t < sphere.Indices.Length; t += 3)
        {
            AddFlatTriangle(
                centre + Vector3.Transform(sphere.Positions[sphere.Indices[t]] * radii, q),
                centre + Vector3.Transform(sphere.Positions[sphere.Indices[t + 1]] * radii, q),
                centre + Vector3.Transform(sphere.Positions[sphere.Indices[t + 2]] * radii, q),
                color,
                centre);
        }

        return this;
    }

    /// <summary>
    /// One flat-shaded triangle, turned so that it faces away from <paramref name="inside"/>
    /// (a point within the solid it belongs to).
    /// </summary>
    public MeshBuilder AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside) =>
        AddFlatTriangle(a, b, c, color, color, color, inside);

    /// <summary>One flat-shaded triangle with a colour per corner, faced away from <paramref name="inside"/>.</summary>
    public MeshBuilder AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Color colorA, Color colorB, Color colorC, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f)
        {
            (b, c) = (c, b);
            (colorB, colorC) = (colorC, colorB);
            n = -n;
        }

        n = Vector3.Normalize(n);
        var start = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        colors.Add(colorA);
        colors.Add(colorB);
        colors.Add(colorC);
        for (var i = 0; i < 3; i++)
        {
            normals.Add(n);
        }

        indices.Add(start);
        indices.Add(start + 1);
        indices.Add(start + 2);
        return this;
    }

    public Mesh Build(string name) =>
        new(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());

    private static readonly float[] Signs = { -1f, 1f };

    private delegate Vector3 CornerPlacer(int corner, float x, float y, float z);

    // The six faces of a block as corner numbers (bit 0 = +x, bit 1 = +y, bit 2 = +z).
    private static readonly int[][] BlockFaces =
    {
        new[] { 0, 2, 6, 4 }, new[] { 1, 3, 7, 5 }, // −x, +x
        new[] { 0, 1, 5, 4 }, new[] { 2, 3, 7, 6 }, // −y, +y
        new[] { 0, 1, 3, 2 }, new[] { 4, 5, 7, 6 }, // −z, +z
    };

    private MeshBuilder AddBlock(Vector3 centre, Color color, Quaternion? rotation, CornerPlacer place)
    {
        var q = rotation ?? Quaternion.Identity;
        Span<Vector3> corners = stackalloc Vector3[8];
        var middle = Vector3.Zero;
        for (var i = 0; i < 8; i++)
        {
            corners[i] = place(i, (i & 1) != 0 ? 1f : -1f, (i & 2) != 0 ? 1f : -1f, (i & 4) != 0 ? 1f : -1f);
            middle += corners[i] / 8f;
        }

        var inside = centre + Vector3.Transform(middle, q);
        foreach (var f in BlockFaces)
        {
            var a = centre + Vector3.Transform(corners[f[0]], q);
            var b = centre + Vector3.Transform(corners[f[1]], q);
            var c = centre + Vector3.Transform(corners[f[2]], q);
            var d = centre + Vector3.Transform(corners[f[3]], q);

            // A wedge folds some faces down to a line or a triangle; those halves are left out.
            AddFlatTriangleIfSolid(a, b, c, color, inside);
            AddFlatTriangleIfSolid(a, c, d, color, inside);
        }

        return this;
    }

    private void AddFlatTriangleIfSolid(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside)
    {
        if (Vector3.Cross(b - a, c - a).LengthSquared() > 1e-12f)
        {
            AddFlatTriangle(a, b, c, color, inside);
        }
    }

    private void AddVertex(Vector3 centre, Quaternion rotation, Vector3 local, Vector3 normal, Color color)
    {
        positions.Add(centre + Vector3.Transform(local, rotation));
        normals.Add(Vector3.Transform(normal, rotation));
        colors.Add(color);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    // Orders the corners so the triangle faces the way its stored normals point.
    private void Triangle(int a, int b, int c)
    {
        var pa = positions[a];
        var cross = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (cross.LengthSquared() <= 1e-14f)
        {
            return;
        }

        var outward = normals[a] + normals[b] + normals[c];
        indices.Add(a);
        if (Vector3.Dot(cross, outward) >= 0f)
        {
            indices.Add(b);
            indices.Add(c);
        }
        else
        {
            indices.Add(c);
            indices.Add(b);
        }
    }

    private static Vector3 FaceNormal(int axis, float sign) => axis switch
    {
        0 => new Vector3(sign, 0f, 0f),
        1 => new Vector3(0f, sign, 0f),
        _ => new Vector3(0f, 0f, sign),
    };

    // Grid coordinates along one side: evenly spaced angles over each rounding, one flat span
    // between them (dropped when the rounding takes the whole side).
    private static float[] RoundedCoordinates(float inner, float radius, int steps)
    {
        var list = new List<float>();
        for (var k = steps; k >= 1; k--)
        {
            list.Add(-(inner + radius * MathF.Tan(MathF.PI / 4f * k / steps)));
        }

        list.Add(-inner);
        if (inner > 1e-4f)
        {
            list.Add(inner);
        }

        for (var k = 1; k <= steps; k++)
        {
            list.Add(inner + radius * MathF.Tan(MathF.PI / 4f * k / steps));
        }

        return list.ToArray();
    }
}
