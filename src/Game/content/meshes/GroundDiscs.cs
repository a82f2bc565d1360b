using System.Numerics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

/// <summary>
/// Flat round marks laid on the ground: a unit disc in the x-z plane, coloured ring by ring
/// from the middle out, with both windings so it shows whichever way the ground curves.
/// </summary>
public static class GroundDiscs
{
    private const int Segments = 32;

    private static Mesh? softShadow;
    private static Mesh? landingRing;

    /// <summary>Darkest in the middle and clear at its rim: a soft shadow.</summary>
    public static Mesh SoftShadow => softShadow ??= Build("softShadow", (0f, new Color(0f, 0f, 0f, 0.6f)), (1f, new Color(0f, 0f, 0f, 0f)));

    /// <summary>
    /// A dim dark spot inside a hot orange ring that fades out at the rim: it reads on the lit
    /// ground by its dark middle and on the night side by its glowing ring.
    /// </summary>
    public static Mesh LandingRing => landingRing ??= Build("landingRing", Segments, LandingBands)
        .WithCoarse(Build("landingRing (far)", Segments / 2, LandingBands), CoarseBelowPixels);

    /// <summary>
    /// On-screen diameter under which a mark is drawn with half the segments: below it the
    /// coarser outline strays from the round one by under half a pixel. A crowd of falling
    /// meteors lays dozens of marks at once.
    /// </summary>
    public const float CoarseBelowPixels = 48f;

    private static readonly (float Radius, Color Color)[] LandingBands =
    [
        (0f, new Color(0.05f, 0.02f, 0f, 0.55f)),
        (0.62f, new Color(0.25f, 0.08f, 0.02f, 0.6f)),
        (0.82f, new Color(1f, 0.42f, 0.1f, 1f)),
        (1f, new Color(1f, 0.3f, 0.05f, 0f)),
    ];

    private static Mesh Build(string name, params (float Radius, Color Color)[] rings) => Build(name, Segments, rings);

    private static Mesh Build(string name, int segments, (float Radius, Color Color)[] rings)
    {
        var count = 1 + (rings.Length - 1) * segments;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        var indices = new List<int>();
        colors[0] = rings[0].Color;
        for (var ring = 1; ring < rings.Length; ring++)
        {
            for (var i = 0; i < segments; i++)
            {
                var angle = i * MathF.Tau / segments;
                var v = Vertex(ring, i, segments);
                positions[v] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * rings[ring].Radius;
                colors[v] = rings[ring].Color;
            }
        }

        Array.Fill(normals, Vector3.UnitY);
        for (var i = 0; i < segments; i++)
        {
            var next = (i + 1) % segments;
            BothWays(indices, 0, Vertex(1, next, segments), Vertex(1, i, segments));
            for (var ring = 2; ring < rings.Length; ring++)
            {
                BothWays(indices, Vertex(ring - 1, i, segments), Vertex(ring - 1, next, segments), Vertex(ring, i, segments));
                BothWays(indices, Vertex(ring - 1, next, segments), Vertex(ring, next, segments), Vertex(ring, i, segments));
            }
        }

        return new Mesh(name, positions, normals, colors, indices.ToArray());
    }

    private static int Vertex(int ring, int segment, int segments) => 1 + (ring - 1) * segments + segment;

    private static void BothWays(List<int> indices, int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
        indices.Add(a);
        indices.Add(c);
        indices.Add(b);
    }
}
