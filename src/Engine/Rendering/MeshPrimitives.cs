/*
 * Generates vertex and index data for a box and a sphere and wraps it in a Mesh. Both methods fill
 * parallel position and normal lists, index them as triangles wound the same way, then repeat the
 * one colour per vertex. They share no state, so each call yields a new mesh.
 */
using System.Numerics;

namespace OrbitRally.Engine.Rendering;

/// <summary>Plain shapes for scenes that need one before they get a model of their own.</summary>
public static class MeshPrimitives
{
    /// <summary>A box of the given size centred on the origin, one colour, flat faces.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "box")
    {
        var h = size / 2f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        // Adds one quad with four vertices of its own, 24 for the box, because a shared corner
        // could hold only one normal and the edges would shade smooth. Cross(v, u) must equal
        // normal; swapping u and v turns the face inside out.
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            // Scales the unit axis to the face centre: size (2, 4, 6) gives h (1, 2, 3), so +Y
            // lands at (0, 2, 0).
            var c = new Vector3(normal.X * h.X, normal.Y * h.Y, normal.Z * h.Z);
            var du = new Vector3(u.X * h.X, u.Y * h.Y, u.Z * h.Z);
            var dv = new Vector3(v.X * h.X, v.Y * h.Y, v.Z * h.Z);
            // Must be read before the corners are added, since the indices count from it.
            var start = positions.Count;
            positions.Add(c - du - dv);
            positions.Add(c - du + dv);
            positions.Add(c + du + dv);
            positions.Add(c + du - dv);
            for (var i = 0; i < 4; i++)
            {
                normals.Add(normal);
            }

            // Clockwise seen from outside, as the left-handed frame expects.
            indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }

        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var colors = Enumerable.Repeat(color, positions.Count).ToArray();
        return new Mesh(name, positions.ToArray(), normals.ToArray(), colors, indices.ToArray());
    }

    /// <summary>A UV sphere of the given radius with smooth normals.</summary>
    public static Mesh Sphere(float radius, Color color, int rings = 24, int segments = 48, string name = "sphere")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // The inclusive bound repeats the first column at a full turn, closing the seam; 24 by
            // 48 gives 25 * 49 = 1225 vertices.
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions.Add(n * radius);
                normals.Add(n);
            }
        }

        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // With 48 segments, r = 1 and s = 2 give a = 51 and b = 100, directly below it.
                var a = r * stride + s;
                var b = a + stride;
                indices.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        }

        var colors = Enumerable.Repeat(color, positions.Count).ToArray();
        return new Mesh(name, positions.ToArray(), normals.ToArray(), colors, indices.ToArray());
    }
}
