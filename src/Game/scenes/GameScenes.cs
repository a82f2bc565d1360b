using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Scenes;

/// <summary>The scenes of the build, in the build-index order of <see cref="SceneIndices"/>; the host starts the first one.</summary>
public static class GameScenes
{
    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry()
            .Add(new SplashScene())
            .Add(new MenuScreen())
            .Add(new PlanetSelectScreen())
            .Add(new GarageScene());
        foreach (var planet in Planets.All)
        {
            registry.Add(new PlanetRunScene(
                planet,
                (holder, text) => PlanetRecords.AddDistanceCounter(planet, holder, text),
                (holder, text) => PlanetRecords.AddBestDisplay(planet, holder, text)));
        }

        return registry.Add(new DemoScene());
    }
}
