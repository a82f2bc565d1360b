using System.Numerics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

/// <summary>
/// The pickup gem: a brilliant cut about 1 unit tall (flat table on top, crown, a thin girdle,
/// a deep pavilion down to a point), every facet flat and tinted its own shade of ice blue.
/// Its origin sits inside the stone near the middle of its height.
/// </summary>
public static class DiamondModel
{
    /// <summary>The faint light the gem gives off, so it reads on the planet's night side too.</summary>
    public static readonly Color Glow = new(0.08f, 0.3f, 0.38f);

    private const int Sides = 8;

    // A gem smaller than this on screen is drawn with half the sides; its sparkle reads the same.
    private const float CoarseBelowPixels = 24f;
    private const float TableY = 0.36f;
    private const float TableRadius = 0.27f;
    private const float GirdleTopY = 0.1f;
    private const float GirdleBottomY = 0.03f;
    private const float GirdleRadius = 0.5f;
    private const float CuletY = -0.64f;

    private static readonly Color[] Shades =
    {
        new(0.3f, 0.85f, 1f), new(0.6f, 0.85f, 1f), new(0.86f, 0.97f, 1f), new(0.16f, 0.62f, 0.96f), new(0.45f, 0.95f, 0.98f),
    };

    private static readonly Lazy<Model> Cache = new(Create);

    public static Model Build() => Cache.Value;

    private static Model Create() => new("diamond", new[]
    {
        new ModelPart("gem", Gem(Sides).WithCoarse(Gem(Sides / 2), CoarseBelowPixels), Vector3.Zero, Quaternion.Identity, Glow, 1f),
    });

    private static Mesh Gem(int sides)
    {
        var b = new MeshBuilder();
        var table = new Vector3[sides];
        var upper = new Vector3[sides * 2];
        var lower = new Vector3[sides * 2];
        for (var k = 0; k < sides; k++)
        {
            table[k] = Ring(TableRadius, TableY, k * 2, sides * 2);
        }

        for (var j = 0; j < sides * 2; j++)
        {
            upper[j] = Ring(GirdleRadius, GirdleTopY, j, sides * 2);
            lower[j] = Ring(GirdleRadius, GirdleBottomY, j, sides * 2);
        }

        var inside = Vector3.Zero;
        var shade = 0;
        Color Next() => Shades[shade++ % Shades.Length];
        var top = new Vector3(0f, TableY, 0f);
        for (var k = 0; k < sides; k++)
        {
            b.AddFlatTriangle(top, table[k], table[(k + 1) % sides], new Color(0.8f, 0.96f, 1f), inside);
        }

        var n = sides * 2;
        for (var k = 0; k < sides; k++)
        {
            var next = (k + 1) % sides;
            b.AddFlatTriangle(table[k], table[next], upper[2 * k + 1], Next(), inside);
            b.AddFlatTriangle(table[k], upper[(2 * k - 1 + n) % n], upper[2 * k], Next(), inside);
            b.AddFlatTriangle(table[k], upper[2 * k], upper[2 * k + 1], Next(), inside);
        }

        var culet = new Vector3(0f, CuletY, 0f);
        for (var j = 0; j < n; j++)
        {
            var next = (j + 1) % n;
            var band = Next();
            b.AddFlatTriangle(upper[j], upper[next], lower[next], band, inside);
            b.AddFlatTriangle(upper[j], lower[next], lower[j], band, inside);
            b.AddFlatTriangle(lower[j], lower[next], culet, Next(), inside);
        }

        return b.Build(sides == Sides ? "diamond" : $"diamond {sides}");
    }

    private static Vector3 Ring(float radius, float y, int step, int steps)
    {
        var angle = MathF.Tau * step / steps;
        return new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);
    }
}
