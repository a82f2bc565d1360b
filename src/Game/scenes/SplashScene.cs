using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The first scene: the studio logo clears out of black, stands, and gives way to the menu.
/// It also carries the save manager, because this scene is loaded once and never again.
/// </summary>
public sealed class SplashScene : SceneDefinition
{
    public override string Name => "Splash";

    public override IEnumerable<float> Build(Scene scene)
    {
        PersistentObjects.AddTo(scene);
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.Background = UiTheme.Night;
        camera.Starfield = true;

        var canvas = UiTheme.Canvas(scene);
        UiTheme.Label(canvas, "title", "ORBIT RALLY", UiTheme.Middle, new Vector2(0, -30), new Vector2(1000, 110), 96f, UiTheme.Accent);
        UiTheme.Label(canvas, "subtitle", "steer · dodge · survive", UiTheme.Middle, new Vector2(0, 50), new Vector2(800, 50), 30f, UiTheme.MutedInk);

        var fade = UiTheme.FadeOverlay(scene);
        scene.CreateObject("preloader").AddComponent<LogoPreloader>().fadeGroup = fade;
        yield return 1f;
    }
}
