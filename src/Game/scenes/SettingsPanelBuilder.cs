using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>The menu's settings panel and its reset confirmation, both hidden until asked for.</summary>
internal static class SettingsPanelBuilder
{
    private const float RowTop = 112f;
    private const float RowStep = 58f;

    public static SettingsPanelView Build(SceneObject canvas)
    {
        var view = canvas.CreateChild("settings").AddComponent<SettingsPanelView>();
        var modal = UiTheme.Modal(canvas, "settingsPanel");
        var box = UiTheme.Panel(modal, "box", UiTheme.Middle, Vector2.Zero, new Vector2(640, 600));
        UiTheme.Label(box, "title", "SETTINGS", UiTheme.Top, new Vector2(0, 50), new Vector2(600, 60), 44f, UiTheme.Accent);

        view.MusicText = VolumeRow(box, "music", "Music", 0, view.MusicDown, view.MusicUp);
        view.EffectsText = VolumeRow(box, "effects", "Effects", 1, view.EffectsDown, view.EffectsUp);
        view.FullscreenText = ChoiceRow(box, "fullscreen", "Fullscreen", 2, view.ToggleFullscreen);
        view.WindowText = ChoiceRow(box, "windowSize", "Window size", 3, view.NextWindowSize);
        view.FpsText = ChoiceRow(box, "showFps", "Show FPS", 4, view.ToggleFps);
        view.MotionText = ChoiceRow(box, "reduceMotion", "Reduce motion", 5, view.ToggleMotion);

        UiTheme.Button(box, "resetProgress", "Reset progress", UiTheme.Bottom, new Vector2(-140, -50), new Vector2(240, 56), UiTheme.Danger, view.AskReset, 24f);
        UiTheme.Button(box, "done", "DONE", UiTheme.Bottom, new Vector2(140, -50), new Vector2(240, 56), UiTheme.Go, view.Close, 28f);
        view.Panel = modal;
        view.ResetPrompt = BuildResetPrompt(modal, view);
        modal.SetActive(false);
        return view;
    }

    private static Text VolumeRow(SceneObject box, string name, string caption, int row, Action down, Action up)
    {
        var y = RowTop + RowStep * row;
        Caption(box, name, caption, y);
        UiTheme.Button(box, name + "Down", "-", UiTheme.Top, new Vector2(70, y), new Vector2(56, 48), UiTheme.Quiet, down, 30f);
        var value = UiTheme.Label(box, name + "Value", "", UiTheme.Top, new Vector2(160, y), new Vector2(110, 48), 26f);
        UiTheme.Button(box, name + "Up", "+", UiTheme.Top, new Vector2(250, y), new Vector2(56, 48), UiTheme.Quiet, up, 30f);
        return value;
    }

    private static Text ChoiceRow(SceneObject box, string name, string caption, int row, Action next)
    {
        var y = RowTop + RowStep * row;
        Caption(box, name, caption, y);
        var button = UiTheme.Button(box, name + "Button", "", UiTheme.Top, new Vector2(160, y), new Vector2(236, 48), UiTheme.Primary, next, 24f);
        return button.Object.GetComponentInChildren<Text>()!;
    }

    private static void Caption(SceneObject box, string name, string caption, float y) =>
        UiTheme.Label(box, name + "Caption", caption, UiTheme.Top, new Vector2(-150, y), new Vector2(240, 48), 26f, UiTheme.MutedInk, TextAlignment.Left);

    private static SceneObject BuildResetPrompt(SceneObject settings, SettingsPanelView view)
    {
        var modal = UiTheme.Modal(settings, "resetPrompt");
        var box = UiTheme.Panel(modal, "box", UiTheme.Middle, Vector2.Zero, new Vector2(600, 300));
        UiTheme.Label(box, "question", "Reset all progress?", UiTheme.Top, new Vector2(0, 56), new Vector2(560, 56), 38f);
        UiTheme.Label(box, "warning", "Your diamonds, cars, planets and best\ndistances are lost for good.", UiTheme.Top, new Vector2(0, 130), new Vector2(560, 70), 22f, UiTheme.MutedInk);
        UiTheme.Button(box, "confirmReset", "RESET", UiTheme.Bottom, new Vector2(-125, -55), new Vector2(210, 62), UiTheme.Danger, view.ConfirmReset, 28f);
        UiTheme.Button(box, "cancelReset", "KEEP", UiTheme.Bottom, new Vector2(125, -55), new Vector2(210, 62), UiTheme.Go, view.CancelReset, 28f);
        modal.SetActive(false);
        return modal;
    }
}
