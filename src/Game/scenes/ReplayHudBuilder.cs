using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// Turns a planet run being built into the stage of a replay: the run itself is built exactly
/// as it was played, then its own controls are put away (the replay steers and pauses by its
/// record) and the viewer's controls laid over it, with a panel for the end of the run.
/// </summary>
internal static class ReplayHudBuilder
{
    public static void Apply(Scene scene, ReplayViewer viewer, PlanetInfo planet, car1Destroyed lives, Text distance, pauseGame pauser)
    {
        foreach (var name in new[] { "Steering", "PauseButton", "PauseHint", "PauseKeys" })
        {
            scene.Find(name)?.SetActive(false);
        }

        // Leaving the window must not pause the run: the replay keeps to its record.
        pauser.Enabled = false;

        var canvas = UiTheme.Canvas(scene, "ReplayHud");
        var status = canvas.AddComponent<ReplayStatus>();
        status.viewer = viewer;
        var banner = UiTheme.Panel(canvas, "Banner", UiTheme.TopLeft, new Vector2(150, 150), new Vector2(260, 64), new Color(0.05f, 0.06f, 0.14f, 0.8f));
        status.title = UiTheme.Label(banner, "Title", "REPLAY", UiTheme.Top, new Vector2(0, 20), new Vector2(240, 34), 28f, UiTheme.Accent);
        UiTheme.Label(banner, "Planet", planet.Name.ToUpperInvariant(), UiTheme.Top, new Vector2(0, 46), new Vector2(240, 24), 18f, UiTheme.MutedInk);

        var bar = UiTheme.Panel(canvas, "Controls", UiTheme.Bottom, new Vector2(0, -56), new Vector2(760, 80), new Color(0.05f, 0.06f, 0.14f, 0.8f));
        Control(bar, "Restart", "RESTART", -300, 140, UiTheme.Primary, viewer.Restart);
        status.pause = Control(bar, "PauseReplay", "PAUSE", -150, 140, UiTheme.Go, viewer.TogglePause);

        // The focus starts on PAUSE, and Space pauses wherever the focus is (Enter presses the focused control).
        status.pause.IsMainAction = true;
        status.pause.ShortcutKey = Key.Space;
        status.speeds = new[]
        {
            Control(bar, "Speed1", "1x", -25, 90, UiTheme.Quiet, () => viewer.SetSpeed(1)),
            Control(bar, "Speed2", "2x", 75, 90, UiTheme.Quiet, () => viewer.SetSpeed(2)),
            Control(bar, "Speed4", "4x", 175, 90, UiTheme.Quiet, () => viewer.SetSpeed(4)),
        };
        Control(bar, "BackFromReplay", "BACK", 300, 110, UiTheme.Danger, viewer.Back);
        UiTheme.Label(canvas, "Keys", "Space pause · R restart · 1 2 4 speed · Esc back", UiTheme.Bottom, new Vector2(0, -108), new Vector2(700, 26), 18f, UiTheme.MutedInk);

        lives.gameOverUI = EndPanel(canvas, viewer, distance);
        status.endPanel = lives.gameOverUI;
    }

    private static Button Control(SceneObject bar, string name, string label, float x, float width, Color color, Action onClick)
    {
        return UiTheme.Button(bar, name, label, UiTheme.Middle, new Vector2(x, 0), new Vector2(width, 56), color, onClick, 24f);
    }

    private static SceneObject EndPanel(SceneObject canvas, ReplayViewer viewer, Text distance)
    {
        // On top of the viewer's controls, with the focus on WATCH AGAIN; Escape still leaves, by the viewer's own key.
        var modal = UiTheme.Modal(canvas, "ReplayOver", UiTheme.PanelDepth, null, new Color(0f, 0f, 0.02f, 0.3f));
        var box = UiTheme.Panel(modal, "Box", UiTheme.Middle, new Vector2(0, -40), new Vector2(520, 300));
        UiTheme.Label(box, "Title", "REPLAY OVER", UiTheme.Top, new Vector2(0, 50), new Vector2(480, 60), 48f, UiTheme.Accent);
        UiTheme.Label(box, "DistanceCaption", "DISTANCE", UiTheme.Top, new Vector2(0, 100), new Vector2(300, 30), 20f, UiTheme.MutedInk);
        var final = UiTheme.Label(box, "ReplayDistance", "0.0m", UiTheme.Top, new Vector2(0, 140), new Vector2(300, 50), 44f);
        var mirror = final.Object.AddComponent<TextMirror>();
        mirror.source = distance;
        mirror.target = final;
        UiTheme.Button(box, "WatchAgain", "WATCH AGAIN", UiTheme.Bottom, new Vector2(-120, -56), new Vector2(220, 64), UiTheme.Go, viewer.Restart, 26f).IsMainAction = true;
        UiTheme.Button(box, "EndBack", "BACK", UiTheme.Bottom, new Vector2(120, -56), new Vector2(220, 64), UiTheme.Primary, viewer.Back, 26f);
        modal.SetActive(false);
        return modal;
    }
}

/// <summary>Keeps the viewer's controls showing its state: PAUSE or PLAY, the speed chosen, the end of the run or of its record.</summary>
internal sealed class ReplayStatus : Component
{
    public ReplayViewer? viewer;
    public Text? title;
    public Button? pause;
    public Button[] speeds = [];
    public SceneObject? endPanel;

    private bool shownPaused;
    private bool endLogged;
    private int shownSpeed;

    protected override void OnFrame()
    {
        if (viewer is null)
        {
            return;
        }

        // A run left from the pause panel ends with its record, not with a crash; it ends all the same.
        if (viewer.Finished && endPanel is { ActiveSelf: false } panel)
        {
            panel.SetActive(true);
        }

        if (!endLogged && endPanel is { ActiveSelf: true })
        {
            // To the last bit, so a replay's end can be held against its run's.
            endLogged = true;
            Runtime.Log.Log($"Replay over at {Runtime.FindFirst<DistanceCounter>()?.Distance ?? 0f:R} m.");
        }

        if (viewer.Paused != shownPaused || shownSpeed == 0)
        {
            shownPaused = viewer.Paused;
            if (pause?.Object.Children is [var label, ..] && label.GetComponent<Text>() is { } text)
            {
                text.Content = shownPaused ? "PLAY" : "PAUSE";
            }

            if (title is not null)
            {
                title.Content = shownPaused ? "REPLAY · PAUSED" : "REPLAY";
            }
        }

        if (viewer.Speed != shownSpeed)
        {
            shownSpeed = viewer.Speed;
            for (var i = 0; i < speeds.Length; i++)
            {
                speeds[i].Color = (1 << i) == shownSpeed ? UiTheme.Primary : UiTheme.Quiet;
            }
        }
    }
}
