using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Gameplay;

/// <summary>One of the six planets, as the scenes that show or load it need to know it.</summary>
/// <param name="BestKey">The preference key of the planet's best distance.</param>
/// <param name="Unlock">What opens the planet, from the unlock table; null for Earth, always open.</param>
public sealed record PlanetInfo(string Name, string SceneName, int SceneIndex, string BestKey, Color Colour, Color Sky, PlanetUnlock? Unlock);

/// <summary>The six planets in the order in which they open.</summary>
public static class Planets
{
    public static readonly PlanetInfo Earth = new("Earth", "EarthPlanet", SceneIndices.Earth, PreferenceKeys.BestOnEarth, new Color(0.2f, 0.5f, 0.9f), new Color(0.02f, 0.04f, 0.1f), null);
    public static readonly PlanetInfo Moon = new("Moon", "MoonPlanet", SceneIndices.Moon, PreferenceKeys.BestOnMoon, new Color(0.7f, 0.7f, 0.72f), new Color(0.01f, 0.01f, 0.03f), PlanetUnlocks.Moon);
    public static readonly PlanetInfo Neptune = new("Neptune", "NeptunePlanet", SceneIndices.Neptune, PreferenceKeys.BestOnNeptune, new Color(0.15f, 0.3f, 0.85f), new Color(0.01f, 0.03f, 0.09f), PlanetUnlocks.Neptune);
    public static readonly PlanetInfo Mars = new("Mars", "MarsPlanet", SceneIndices.Mars, PreferenceKeys.BestOnMars, new Color(0.78f, 0.36f, 0.2f), new Color(0.08f, 0.03f, 0.03f), PlanetUnlocks.Mars);
    public static readonly PlanetInfo Venus = new("Venus", "VenusPlanet", SceneIndices.Venus, PreferenceKeys.BestOnVenus, new Color(0.92f, 0.75f, 0.4f), new Color(0.08f, 0.05f, 0.02f), PlanetUnlocks.Venus);
    public static readonly PlanetInfo Jupiter = new("Jupiter", "JupiterPlanet", SceneIndices.Jupiter, PreferenceKeys.BestOnJupiter, new Color(0.85f, 0.65f, 0.45f), new Color(0.05f, 0.03f, 0.02f), PlanetUnlocks.Jupiter);

    public static IReadOnlyList<PlanetInfo> All { get; } = new[] { Earth, Moon, Neptune, Mars, Venus, Jupiter };

    /// <summary>The planet whose run scene is <paramref name="sceneName"/>, or null.</summary>
    public static PlanetInfo? BySceneName(string sceneName)
    {
        foreach (var planet in All)
        {
            if (planet.SceneName == sceneName)
            {
                return planet;
            }
        }

        return null;
    }
}
