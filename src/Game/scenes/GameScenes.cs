using OrbitRally.Engine.Scenes;

namespace OrbitRally.Game.Scenes;

/// <summary>The scenes of the build, in build-index order; the host starts the first one.</summary>
public static class GameScenes
{
    public static SceneRegistry CreateRegistry() => new SceneRegistry().Add(new DemoScene()).Add(new GarageScene());
}
