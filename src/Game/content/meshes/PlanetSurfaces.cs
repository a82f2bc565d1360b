using System.Numerics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

/// <summary>The six planets, in the order they open.</summary>
public enum PlanetKind
{
    Earth,
    Moon,
    Neptune,
    Mars,
    Venus,
    Jupiter,
}

/// <summary>
/// One round surface mesh per planet, radius 0.5 (the scene scales it), painted with seeded
/// noise into vertex colours. Rocky planets get a little relief — never more than
/// <see cref="MaxRelief"/> of the radius either way — so the physics sphere of radius 0.5 still
/// matches the ground the car appears to drive on. Each mesh is built on first use and shared.
/// </summary>
public static class PlanetSurfaces
{
    public const float Radius = 0.5f;

    /// <summary>Largest displacement from the radius, as a fraction of it.</summary>
    public const float MaxRelief = 0.02f;

    /// <summary>Icosphere level: 10 242 vertices, round at any size the scenes use.</summary>
    private const int Subdivisions = 5;

    /// <summary>
    /// The stand-in's level: 642 vertices keep the outline round to a third of a pixel up to
    /// <see cref="CoarseBelowPixels"/> across; its painting comes from a map as fine as the full mesh's vertices.
    /// </summary>
    private const int CoarseSubdivisions = 3;

    /// <summary>On-screen diameter under which a planet is drawn as its stand-in (the planet cards show them at about 120 px).</summary>
    public const float CoarseBelowPixels = 200f;

    /// <summary>Texels along a face of the stand-in's map: about the spacing of the full mesh's vertices.</summary>
    public const int MapSize = 48;

    private static readonly Lazy<Mesh>[] Cache = CreateCache();

    public static int Count => Cache.Length;

    /// <summary>The planet's surface, built once and shared by every scene that shows it.</summary>
    public static Mesh Build(PlanetKind kind)
    {
        var index = (int)kind;
        ArgumentOutOfRangeException.ThrowIfNegative(index, nameof(kind));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Cache.Length, nameof(kind));
        return Cache[index].Value;
    }

    /// <summary>Builds a new mesh every call, bypassing the cache; for tools and build-time measurements.</summary>
    public static Mesh BuildFresh(PlanetKind kind)
    {
        var painter = PlanetPainters.For(kind);
        return Painted(kind.ToString(), painter, Subdivisions)
            .WithCoarse(() => Painted(kind + " (far)", painter, CoarseSubdivisions).WithSurface(Map(painter)), CoarseBelowPixels);
    }

    private static Mesh Painted(string name, PlanetPainters.Painter painter, int subdivisions)
    {
        var sphere = Icosphere.Create(subdivisions);
        var count = sphere.Positions.Length;
        var positions = new Vector3[count];
        var colors = new Color[count];
        for (var i = 0; i < count; i++)
        {
            var d = sphere.Positions[i];
            var (colour, height) = painter(d);
            positions[i] = Surface(d, height);
            colors[i] = colour;
        }

        var indices = (int[])sphere.Indices.Clone();
        return new Mesh(name, positions, SmoothNormals(positions, indices), colors, indices);
    }

    private static Vector3 Surface(Vector3 direction, float height) =>
        direction * (Radius * (1f + MaxRelief * Math.Clamp(height, -1f, 1f)));

    /// <summary>
    /// The painting on a cube of <see cref="MapSize"/> texels a side, with the relief's normals
    /// taken across neighbouring texels (one texel past each edge, so edges need no other face).
    /// </summary>
    private static SurfaceMap Map(PlanetPainters.Painter painter)
    {
        const int n = MapSize;
        const int wide = n + 2;
        var colors = new Color[6 * n * n];
        var normals = new Vector3[colors.Length];
        var points = new Vector3[wide * wide];
        var paints = new Color[wide * wide];
        for (var face = 0; face < 6; face++)
        {
            for (var y = -1; y <= n; y++)
            {
                for (var x = -1; x <= n; x++)
                {
                    var d = Vector3.Normalize(SurfaceMap.Direction(face, (x + 0.5f) / n, (y + 0.5f) / n));
                    var (colour, height) = painter(d);
                    points[(y + 1) * wide + x + 1] = Surface(d, height);
                    paints[(y + 1) * wide + x + 1] = colour;
                }
            }

            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    var at = (y + 1) * wide + x + 1;
                    var across = points[at + 1] - points[at - 1];
                    var down = points[at + wide] - points[at - wide];
                    var normal = Vector3.Normalize(Vector3.Cross(across, down));
                    var index = (face * n + y) * n + x;
                    normals[index] = Vector3.Dot(normal, points[at]) < 0f ? -normal : normal;
                    colors[index] = paints[at];
                }
            }
        }

        return new SurfaceMap(n, colors, normals);
    }

    // Normals of the displaced surface, so the relief catches the light.
    private static Vector3[] SmoothNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (var t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = Vector3.Normalize(normals[i]);
        }

        return normals;
    }

    private static Lazy<Mesh>[] CreateCache()
    {
        var kinds = Enum.GetValues<PlanetKind>();
        var cache = new Lazy<Mesh>[kinds.Length];
        foreach (var kind in kinds)
        {
            cache[(int)kind] = new Lazy<Mesh>(() => BuildFresh(kind));
        }

        return cache;
    }
}
