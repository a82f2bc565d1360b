using System.Numerics;

namespace OrbitRally.Game.Content;

/// <summary>
/// A unit sphere made by splitting the faces of an icosahedron: vertices are shared and spread
/// almost evenly, which keeps planets round without the crowded poles of a latitude grid.
/// Level n has 10 × 4ⁿ + 2 vertices.
/// </summary>
public sealed class Icosphere
{
    private static readonly Dictionary<int, Icosphere> Cache = new();

    private Icosphere(Vector3[] positions, int[] indices)
    {
        Positions = positions;
        Indices = indices;
    }

    /// <summary>Unit-length vertex positions (also their normals).</summary>
    public Vector3[] Positions { get; }

    /// <summary>Triangles, wound clockwise seen from outside.</summary>
    public int[] Indices { get; }

    /// <summary>The sphere of the given subdivision level (0 to 7), built once and shared; callers must not change it.</summary>
    public static Icosphere Create(int subdivisions)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subdivisions);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(subdivisions, 7);
        lock (Cache)
        {
            if (!Cache.TryGetValue(subdivisions, out var sphere))
            {
                sphere = Build(subdivisions);
                Cache[subdivisions] = sphere;
            }

            return sphere;
        }
    }

    private static Icosphere Build(int subdivisions)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var positions = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < positions.Count; i++)
        {
            positions[i] = Vector3.Normalize(positions[i]);
        }

        var faces = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };

        for (var level = 0; level < subdivisions; level++)
        {
            var midpoints = new Dictionary<long, int>();
            var next = new List<int>(faces.Count * 4);
            int Midpoint(int a, int b)
            {
                var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (!midpoints.TryGetValue(key, out var index))
                {
                    index = positions.Count;
                    positions.Add(Vector3.Normalize(positions[a] + positions[b]));
                    midpoints[key] = index;
                }

                return index;
            }

            for (var f = 0; f < faces.Count; f += 3)
            {
                int a = faces[f], b = faces[f + 1], c = faces[f + 2];
                int ab = Midpoint(a, b), bc = Midpoint(b, c), ca = Midpoint(c, a);
                next.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
            }

            faces = next;
        }

        var result = faces.ToArray();

        // Turn every triangle to face outward, clockwise as our frame expects, whatever order the
        // starting list gave.
        for (var f = 0; f < result.Length; f += 3)
        {
            var p = positions[result[f]];
            var n = Vector3.Cross(positions[result[f + 1]] - p, positions[result[f + 2]] - p);
            if (Vector3.Dot(n, p) < 0f)
            {
                (result[f + 1], result[f + 2]) = (result[f + 2], result[f + 1]);
            }
        }

        return new Icosphere(positions.ToArray(), result);
    }
}
