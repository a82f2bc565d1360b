using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// What a second copy of the game shows, in place of the game, when another copy already uses
/// its data directory: the refusal and the directory, until the player closes the window.
/// </summary>
public sealed class AlreadyRunningScreen(string directory) : SceneDefinition
{
    public override string Name => "AlreadyRunning";

    public override IEnumerable<float> Build(Scene scene)
    {
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.Background = UiTheme.Night;
        camera.Starfield = true;

        var canvas = UiTheme.Canvas(scene);
        var line = DataDirectoryLock.RefusalLine(directory);
        var colon = line.IndexOf(": ", StringComparison.Ordinal);
        UiTheme.Panel(canvas, "panel", UiTheme.Middle, Vector2.Zero, new Vector2(1100, 300));
        UiTheme.Label(canvas, "title", line[..(colon + 1)], UiTheme.Middle, new Vector2(0, -70), new Vector2(1060, 60), 36f, UiTheme.Accent);
        UiTheme.Label(canvas, "directory", directory, UiTheme.Middle, new Vector2(0, 0), new Vector2(1060, 50), 28f);
        UiTheme.Label(canvas, "hint", "Close this window; the other copy keeps playing.", UiTheme.Middle, new Vector2(0, 80), new Vector2(1060, 40), 24f, UiTheme.MutedInk);
        yield return 1f;
    }
}
