using System.Numerics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Stars on a unit sphere, one small quad each, built once. The renderer scales the sphere to
/// sit just inside the far plane and centres it on the camera, so the stars never come closer.
/// </summary>
internal static class Starfield
{
    /// <param name="sizeScale">Grows (or shrinks) every star; the renderer matches it to the field of view.</param>
    public static Mesh Create(int starCount = 2200, int seed = 7, float sizeScale = 1f)
    {
        // The host's own generator: drawing stars must never use up the game's random numbers.
        var random = new Random(seed);
        var positions = new Vector3[starCount * 4];
        var normals = new Vector3[starCount * 4];
        var colors = new Color[starCount * 4];
        var indices = new int[starCount * 6];
        for (var s = 0; s < starCount; s++)
        {
            var centre = RandomDirection(random);
            var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(centre.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX, centre));
            var up = Vector3.Cross(centre, side);

            // Most stars are faint pinpricks; a few are bright and a little larger.
            var magnitude = MathF.Pow((float)random.NextDouble(), 5f);
            var half = (0.0010f + 0.0022f * magnitude) * sizeScale;
            var brightness = 0.35f + 0.65f * MathF.Pow((float)random.NextDouble(), 2f) + 0.4f * magnitude;
            var color = StarColor(random).Scaled(MathF.Min(brightness, 1.2f));

            var v = s * 4;
            positions[v] = centre + (-side - up) * half;
            positions[v + 1] = centre + (-side + up) * half;
            positions[v + 2] = centre + (side + up) * half;
            positions[v + 3] = centre + (side - up) * half;
            for (var k = 0; k < 4; k++)
            {
                normals[v + k] = -centre;
                colors[v + k] = color;
            }

            var i = s * 6;
            indices[i] = v;
            indices[i + 1] = v + 1;
            indices[i + 2] = v + 2;
            indices[i + 3] = v;
            indices[i + 4] = v + 2;
            indices[i + 5] = v + 3;
        }

        return new Mesh("starfield", positions, normals, colors, indices);
    }

    private static Vector3 RandomDirection(Random random)
    {
        var z = (float)random.NextDouble() * 2f - 1f;
        var angle = (float)random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), z, r * MathF.Sin(angle));
    }

    private static Color StarColor(Random random) => random.Next(10) switch
    {
        0 => new Color(1f, 0.82f, 0.62f),
        1 or 2 => new Color(0.72f, 0.82f, 1f),
        _ => new Color(0.95f, 0.95f, 1f),
    };
}
