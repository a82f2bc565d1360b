using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Scenes;

/// <summary>The surface each planet is drawn with, built once and shared by every scene that shows it.</summary>
internal static class PlanetLooks
{
    private static readonly Dictionary<string, Mesh> Cache = new();

    public static Mesh Mesh(PlanetInfo planet)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(planet.Name, out var mesh))
            {
                mesh = MeshPrimitives.Sphere(0.5f, planet.Colour, name: planet.Name);
                Cache[planet.Name] = mesh;
            }

            return mesh;
        }
    }
}
