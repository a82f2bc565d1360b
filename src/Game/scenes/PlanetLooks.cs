using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Content;

namespace OrbitRally.Game.Scenes;

/// <summary>The surface each planet is drawn with, built once and shared by every scene that shows it.</summary>
internal static class PlanetLooks
{
    public static Mesh Mesh(PlanetInfo planet) => PlanetSurfaces.Build(Enum.Parse<PlanetKind>(planet.Name));
}
