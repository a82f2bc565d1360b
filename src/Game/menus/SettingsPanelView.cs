using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Services;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Menus;

/// <summary>
/// The menu's settings panel: the player's volumes, UI scale, window, anti-aliasing and frame-rate display, motion,
/// the CONTROLS page, and the reset of all progress behind a confirmation. The texts follow the
/// settings whenever they change, from this panel or from the window (F11, a resize).
/// </summary>
public sealed class SettingsPanelView : Component
{
    public SceneObject? Panel { get; set; }

    public SceneObject? ResetPrompt { get; set; }

    public Text? MusicText { get; set; }

    public Text? EffectsText { get; set; }

    public Text? FullscreenText { get; set; }

    public Text? WindowText { get; set; }

    public Text? FpsText { get; set; }

    public Text? MotionText { get; set; }

    public Text? GhostText { get; set; }

    public Text? UiScaleText { get; set; }

    public Text? AntiAliasingText { get; set; }

    public Text? RenderScaleText { get; set; }

    /// <summary>The pages the rows are spread over; one shows at a time.</summary>
    public SceneObject[] Pages { get; set; } = [];

    /// <summary>"1 / 2" under the rows, when there is more than one page.</summary>
    public Text? PageText { get; set; }

    public ControlsPageView? Controls { get; set; }

    private int page;
    private float shownScale;
    private (int Width, int Height) shownWindow;

    private static PlayerSettings Settings => PlayerSettings.Current;

    public void Open()
    {
        ShowPage(0);
        Refresh();
        Panel?.SetActive(true);
    }

    public void NextPage() => ShowPage(page + 1);

    public void PreviousPage() => ShowPage(page - 1);

    public void NextUiScale() => Settings.NextUiScale();

    public void Close() => Panel?.SetActive(false);

    public void MusicDown() => Settings.MusicVolume = PlayerSettings.StepVolume(Settings.MusicVolume, -1);

    public void MusicUp() => Settings.MusicVolume = PlayerSettings.StepVolume(Settings.MusicVolume, 1);

    public void EffectsDown() => Settings.EffectsVolume = PlayerSettings.StepVolume(Settings.EffectsVolume, -1);

    public void EffectsUp() => Settings.EffectsVolume = PlayerSettings.StepVolume(Settings.EffectsVolume, 1);

    public void ToggleFullscreen() => Settings.Fullscreen = !Settings.Fullscreen;

    public void NextWindowSize() => Settings.NextWindowSize();

    public void ToggleFps() => Settings.ShowFps = !Settings.ShowFps;

    public void ToggleMotion() => Settings.ReduceMotion = !Settings.ReduceMotion;

    public void ToggleGhost() => Settings.ShowGhost = !Settings.ShowGhost;

    public void NextAntiAliasing() => Settings.NextAntiAliasing();

    public void NextRenderScale() => Settings.NextRenderScale();

    public void AskReset() => ResetPrompt?.SetActive(true);

    public void CancelReset() => ResetPrompt?.SetActive(false);

    /// <summary>
    /// Wipes the store and the leaderboards' recorded bests (the menu shows them too), then reads
    /// the fresh record back, so the old one in memory cannot be written over the reset at the
    /// next save; the menu is built again to show the new balance. A run paused for the reset
    /// gives up its claim first: its distance is not written back as a best, and its replay is
    /// not shelved as the planet's best when the run scene closes.
    /// </summary>
    public void ConfirmReset()
    {
        var counters = new List<DistanceCounter>();
        Runtime.FindAll(counters);
        counters.ForEach(counter => counter.Forfeit());
        Runtime.FindFirst<RunRecorder>()?.Forfeit();
        SaveManager.Instance.ResetSave();
        GameServices.Client.ForgetBests();
        if (Runtime.FindFirst<ReplayDesk>() is { } desk)
        {
            desk.Shelf.Clear();
            desk.Daily.Clear();
        }

        SaveManager.Instance.Load();
        Runtime.Log.Log("progress reset");

        // From a paused run, the menu must not open frozen.
        Runtime.Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene("Menu");
    }

    // Listening and shown as the scene is built: every run builds a panel of its own, and its
    // first frame is play.
    protected override void OnCreate()
    {
        Settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroyed() => Settings.Changed -= Refresh;

    // A resized window changes what Auto means and the size shown; the texts follow it.
    protected override void OnFrame()
    {
        if (Widget.UiScale(Runtime.Input.ScreenSize) != shownScale || (Settings.WindowNow ?? Settings.WindowSize) != shownWindow)
        {
            Refresh();
        }
    }

    private void ShowPage(int index)
    {
        if (Pages.Length == 0)
        {
            return;
        }

        page = (index + Pages.Length) % Pages.Length;
        for (var i = 0; i < Pages.Length; i++)
        {
            Pages[i].SetActive(i == page);
        }

        SetText(PageText, $"{page + 1} / {Pages.Length}");
    }

    private void Refresh()
    {
        var s = Settings;
        SetText(MusicText, Percent(s.MusicVolume));
        SetText(EffectsText, Percent(s.EffectsVolume));
        SetText(FullscreenText, s.Fullscreen ? "On" : "Off");
        shownWindow = s.WindowNow ?? s.WindowSize;
        SetText(WindowText, $"{shownWindow.Width} × {shownWindow.Height}");
        SetText(FpsText, s.ShowFps ? "On" : "Off");
        SetText(MotionText, s.ReduceMotion ? "On" : "Off");
        SetText(GhostText, s.ShowGhost ? "On" : "Off");
        SetText(UiScaleText, ScaleText(s.UiScale));
        SetText(AntiAliasingText, ModeText(s.AntiAliasing));
        SetText(RenderScaleText, s.RenderScale is { } percent ? $"{percent}%" : "Auto");
    }

    private static string ModeText(AntiAliasing mode) => mode switch
    {
        AntiAliasing.Msaa4x => "4× MSAA",
        AntiAliasing.EdgeFilter => "Edge filter",
        AntiAliasing.Off => "Off",
        _ => "Auto",
    };

    // What the player chose, and what the window allows when that is less.
    private string ScaleText(float? chosen)
    {
        var screen = Object.Runtime?.Input.ScreenSize ?? new System.Numerics.Vector2(Widget.ReferenceWidth, Widget.ReferenceHeight);
        shownScale = Widget.UiScale(screen);
        var wanted = chosen ?? Widget.AutoScale(screen);
        var name = chosen is null ? "Auto " + Percent(wanted) : Percent(wanted);
        return shownScale < wanted - 0.001f ? $"{name} → {Percent(shownScale)}" : name;
    }

    private static string Percent(float volume) => $"{MathF.Round(volume * 100f):0}%";

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
