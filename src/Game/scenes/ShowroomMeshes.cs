using System.Numerics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Scenes;

/// <summary>The garage's own shapes: the low turning stand the cars are shown on.</summary>
internal static class ShowroomMeshes
{
    /// <summary>
    /// A flat cylinder standing on the origin (its top at <paramref name="height"/>), with a lit
    /// band round the edge of the top so the stand reads against the dark sky.
    /// </summary>
    public static Mesh Stand(float radius, float height, Color top, Color rim, Color side, int segments = 72)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var inner = radius * 0.93f;

        void Vertex(Vector3 position, Vector3 normal, Color color)
        {
            positions.Add(position);
            normals.Add(normal);
            colors.Add(color);
        }

        for (var s = 0; s < segments; s++)
        {
            var a = Rim(s, segments);
            var b = Rim(s + 1, segments);

            // Top centre: triangles run against the angle to wind clockwise seen from above.
            var start = positions.Count;
            Vertex(new Vector3(0f, height, 0f), Vector3.UnitY, top);
            Vertex(new Vector3(b.X * inner, height, b.Y * inner), Vector3.UnitY, top);
            Vertex(new Vector3(a.X * inner, height, a.Y * inner), Vector3.UnitY, top);
            indices.AddRange(new[] { start, start + 1, start + 2 });

            // The band: inner edge, then outer edge.
            start = positions.Count;
            Vertex(new Vector3(a.X * inner, height, a.Y * inner), Vector3.UnitY, rim);
            Vertex(new Vector3(b.X * inner, height, b.Y * inner), Vector3.UnitY, rim);
            Vertex(new Vector3(b.X * radius, height, b.Y * radius), Vector3.UnitY, rim);
            Vertex(new Vector3(a.X * radius, height, a.Y * radius), Vector3.UnitY, rim);
            indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });

            // The side, with smooth normals so the edge shades round.
            start = positions.Count;
            var na = new Vector3(a.X, 0f, a.Y);
            var nb = new Vector3(b.X, 0f, b.Y);
            Vertex(na * radius, na, side);
            Vertex(na * radius + new Vector3(0f, height, 0f), na, side);
            Vertex(nb * radius + new Vector3(0f, height, 0f), nb, side);
            Vertex(nb * radius, nb, side);
            indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }

        return new Mesh("stand", positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
    }

    // The unit circle in the ground plane, as (x, z).
    private static Vector2 Rim(int step, int segments)
    {
        var angle = MathF.Tau * step / segments;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
