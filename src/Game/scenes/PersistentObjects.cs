using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Content.Sounds;
using OrbitRally.Game.Menus;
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
        keeper.AddComponent<LinkWatch>();
        AddMenuMusic(keeper);
        AddSaveNotice(keeper);
        AddOverlay(keeper);
    }

    private static void AddMenuMusic(SceneObject keeper)
    {
        var source = keeper.CreateChild("menuMusic").AddComponent<AudioSource>();
        source.Clip = SoundLibrary.MenuThemeClip();
        source.Loop = true;

        // Under the run's theme (0.5): a loop to sit in a menu with, not to listen to.
        source.Volume = 0.3f;
        keeper.AddComponent<MenuMusic>().source = source;
    }

    // Above every panel, and never in the way of a click. The note sits high, under the frame-rate
    // tag, where no screen keeps a button: it tells of a press, and the next press is on a
    // button it would otherwise hide (EXPORT's note lay across the game-over panel's row).
    private static void AddOverlay(SceneObject keeper)
    {
        var overlay = keeper.CreateChild("overlay");
        overlay.AddComponent<UiLayer>().Depth = UiTheme.NoteDepth;
        overlay.AddComponent<UiGroup>().BlocksInteraction = false;

        var notePanel = UiTheme.Panel(overlay, "screenNote", UiTheme.Top, new Vector2(0, 60), new Vector2(680, 64), new Color(0.05f, 0.07f, 0.15f, 0.94f));
        var note = keeper.AddComponent<ScreenNote>();
        note.panel = notePanel;
        note.group = notePanel.AddComponent<UiGroup>();
        note.text = UiTheme.Label(notePanel, "text", "", UiTheme.Middle, Vector2.Zero, new Vector2(660, 60), 20f, UiTheme.Ink);

        // At the top edge, above the run's distance and clear of every corner's counters.
        var tag = UiTheme.Panel(overlay, "fps", UiTheme.Top, new Vector2(0, 12), new Vector2(92, 20), new Color(0f, 0f, 0.02f, 0.6f));
        var counter = keeper.AddComponent<FrameRateCounter>();
        counter.tag = tag;
        counter.text = UiTheme.Label(tag, "text", "", UiTheme.Middle, Vector2.Zero, new Vector2(92, 20), 14f, UiTheme.MutedInk);
        counter.text.ReserveCharacters(16);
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
