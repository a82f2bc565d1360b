using System.Numerics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

/// <summary>
/// The falling rock: a lumpy, flat-faceted boulder about 1 unit across, dark red-brown, split
/// by cracks that sink into a glowing molten core. Built once and shared.
/// </summary>
public static class MeteorModel
{
    /// <summary>Light the molten core gives off.</summary>
    public static readonly Color CoreGlow = new(1f, 0.42f, 0.08f);

    private static readonly Lazy<Model> Cache = new(Create);

    /// <summary>One part, the "rock": a run draws a hundred or more meteors, and each part is a draw of its own.</summary>
    public static Model Build() => Cache.Value;

    // Below this size on screen the facets of the finer rock cannot be told apart.
    private const float CoarseBelowPixels = 48f;

    private static Model Create()
    {
        // A meteor is small on screen and a run holds a hundred or more: a coarse sphere keeps
        // the lumps and seams while drawing a quarter of the vertices, and a far one draws a
        // quarter of that again, the same rock with fewer facets.
        var rock = Rock(2).WithCoarse(Rock(1), CoarseBelowPixels);
        return new Model("meteor", new[]
        {
            new ModelPart("rock", rock, Vector3.Zero, Quaternion.Identity, CoreGlow.Scaled(0.22f), 0.05f),
        });
    }

    private static Mesh Rock(int subdivisions)
    {
        var noise = new Noise3(7);
        var sphere = Icosphere.Create(subdivisions);
        var corners = new Vector3[sphere.Positions.Length];
        var colours = new Color[sphere.Positions.Length];
        var rockColour = new Color(0.33f, 0.15f, 0.1f);
        var darkRock = new Color(0.18f, 0.09f, 0.07f);
        var ember = new Color(1f, 0.5f, 0.12f);
        for (var i = 0; i < corners.Length; i++)
        {
            var d = sphere.Positions[i];
            var lumps = noise.Fractal(d * 1.7f, 4);
            var crack = MathF.Abs(noise.Fractal(d * 2.6f + new Vector3(5.3f, 1.1f, -2.7f), 3));
            var radius = 0.5f * (1f + 0.24f * lumps);
            var colour = Color.Lerp(darkRock, rockColour, Math.Clamp(0.5f + noise.Sample(d * 6f), 0f, 1f));
            if (crack < 0.07f)
            {
                // Sunk into a seam that glows with the rock's own light.
                radius *= 0.8f;
                colour = ember;
            }

            corners[i] = d * radius;
            colours[i] = colour;
        }

        var rockMesh = new MeshBuilder();
        for (var t = 0; t < sphere.Indices.Length; t += 3)
        {
            int a = sphere.Indices[t], b = sphere.Indices[t + 1], c = sphere.Indices[t + 2];
            rockMesh.AddFlatTriangle(corners[a], corners[b], corners[c], colours[a], colours[b], colours[c], Vector3.Zero);
        }

        return rockMesh.Build(subdivisions == 2 ? "meteor rock" : $"meteor rock {subdivisions}");
    }
}
