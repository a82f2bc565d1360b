using System.Numerics;

namespace OrbitRally.Game.Content;

/// <summary>
/// Seeded 3D gradient noise for painting surfaces. The same seed always gives the same
/// values, on every machine, so a planet looks the same on every run.
/// </summary>
public sealed class Noise3
{
    private readonly int[] permutation = new int[512];
    private readonly Vector3[] gradients = new Vector3[256];

    public Noise3(int seed)
    {
        var state = (uint)seed * 2654435761u + 1013904223u;
        uint Next()
        {
            // xorshift: small, fast, and the same on every runtime.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        var order = new int[256];
        for (var i = 0; i < 256; i++)
        {
            order[i] = i;
            Vector3 g;
            do
            {
                g = new Vector3(Next() / (float)uint.MaxValue, Next() / (float)uint.MaxValue, Next() / (float)uint.MaxValue) * 2f - Vector3.One;
            }
            while (g.LengthSquared() is < 0.01f or > 1f);

            gradients[i] = Vector3.Normalize(g);
        }

        for (var i = 255; i > 0; i--)
        {
            var j = (int)(Next() % (uint)(i + 1));
            (order[i], order[j]) = (order[j], order[i]);
        }

        for (var i = 0; i < 512; i++)
        {
            permutation[i] = order[i & 255];
        }
    }

    /// <summary>Gradient noise, roughly in −1..1, smooth, zero at whole-number points.</summary>
    public float Sample(Vector3 p)
    {
        var x0 = (int)MathF.Floor(p.X);
        var y0 = (int)MathF.Floor(p.Y);
        var z0 = (int)MathF.Floor(p.Z);
        var f = p - new Vector3(x0, y0, z0);
        var u = Fade(f.X);
        var v = Fade(f.Y);
        var w = Fade(f.Z);
        x0 &= 255;
        y0 &= 255;
        z0 &= 255;

        float Corner(int dx, int dy, int dz) =>
            Vector3.Dot(gradients[permutation[permutation[permutation[x0 + dx] + y0 + dy] + z0 + dz]], f - new Vector3(dx, dy, dz));

        var x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), u);
        var x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), u);
        var x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), u);
        var x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), u);
        return Lerp(Lerp(x00, x10, v), Lerp(x01, x11, v), w) * 1.6f;
    }

    /// <summary>Several octaves of <see cref="Sample"/>, each twice as fine and half as strong; roughly −1..1.</summary>
    public float Fractal(Vector3 p, int octaves)
    {
        var sum = 0f;
        var amplitude = 1f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Sample(p) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            p = p * 2.03f + new Vector3(17.1f, -3.7f, 9.3f);
        }

        return sum / total;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
