using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Content;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Scenes;

/// <summary>The surface each planet is drawn with, built once and shared by every scene that shows it.</summary>
internal static class PlanetLooks
{
    public static Mesh Mesh(PlanetInfo planet) => PlanetSurfaces.Build(Enum.Parse<PlanetKind>(planet.Name));

    /// <summary>The surface of a planet shown small, with its far stand-in built now, while the screen loads, not in the first frame drawn.</summary>
    public static Mesh SmallMesh(PlanetInfo planet)
    {
        var mesh = Mesh(planet);
        _ = mesh.Coarse;
        return mesh;
    }

    /// <summary>The planet's air: a halo in a paler shade of its own colour around the unit-diameter sphere.</summary>
    public static Glow AddGlow(SceneObject model, PlanetInfo planet, float intensity = 0.7f)
    {
        var glow = model.AddComponent<Glow>();
        glow.Color = Color.Lerp(planet.Colour, Color.White, 0.35f);
        glow.Intensity = intensity;
        return glow;
    }
}
