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
        var sphere = Icosphere.Create(Subdivisions);
        var count = sphere.Positions.Length;
        var positions = new Vector3[count];
        var colors = new Color[count];
        for (var i = 0; i < count; i++)
        {
            var d = sphere.Positions[i];
            var (colour, height) = painter(d);
            positions[i] = d * (Radius * (1f + MaxRelief * Math.Clamp(height, -1f, 1f)));
            colors[i] = colour;
        }

        var indices = (int[])sphere.Indices.Clone();
        return new Mesh(kind.ToString(), positions, SmoothNormals(positions, indices), colors, indices);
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
