using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Services;

namespace OrbitRally.Game.Scenes;

/// <summary>The objects that live for the whole session, placed in the first scene.</summary>
internal static class PersistentObjects
{
    public static void AddTo(Scene scene)
    {
        var keeper = scene.CreateObject("SaveManager");
        keeper.AddComponent<GameServicesPump>();
        keeper.AddComponent<SaveManager>();
        keeper.AddComponent<ReplayDesk>();
        AddSaveNotice(keeper);
    }

    // Under the keeper, so the notice lives on every screen with it.
    private static void AddSaveNotice(SceneObject keeper)
    {
        var canvas = keeper.CreateChild("noticeCanvas");
        canvas.AddComponent<UiGroup>();
        var panel = UiTheme.Panel(canvas, "saveNotice", UiTheme.Bottom, new Vector2(0, -100), new Vector2(760, 44), new Color(0.32f, 0.07f, 0.06f, 0.92f));
        var text = UiTheme.Label(panel, "text", "", UiTheme.Middle, Vector2.Zero, new Vector2(740, 40), 22f, UiTheme.Ink);
        var notice = keeper.AddComponent<SaveNotice>();
        notice.panel = panel;
        notice.text = text;
    }
}

/// <summary>Lets the game-services client deliver its due events once a frame, on the main thread.</summary>
internal sealed class GameServicesPump : Component
{
    protected override void OnFrame() => GameServices.Tick();
}
