using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Services;

namespace OrbitRally.Game.Menus;

/// <summary>
/// The menu's settings panel: the player's volumes, window and frame-rate display, and the
/// reset of all progress behind a confirmation. The texts follow the settings whenever they
/// change, from this panel or from the window (F11).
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

    private static PlayerSettings Settings => PlayerSettings.Current;

    public void Open()
    {
        Refresh();
        Panel?.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);

    public void MusicDown() => Settings.MusicVolume = PlayerSettings.StepVolume(Settings.MusicVolume, -1);

    public void MusicUp() => Settings.MusicVolume = PlayerSettings.StepVolume(Settings.MusicVolume, 1);

    public void EffectsDown() => Settings.EffectsVolume = PlayerSettings.StepVolume(Settings.EffectsVolume, -1);

    public void EffectsUp() => Settings.EffectsVolume = PlayerSettings.StepVolume(Settings.EffectsVolume, 1);

    public void ToggleFullscreen() => Settings.Fullscreen = !Settings.Fullscreen;

    public void NextWindowSize() => Settings.NextWindowSize();

    public void ToggleFps() => Settings.ShowFps = !Settings.ShowFps;

    public void AskReset() => ResetPrompt?.SetActive(true);

    public void CancelReset() => ResetPrompt?.SetActive(false);

    /// <summary>
    /// Wipes the store and the leaderboards' recorded bests (the menu shows them too), then reads
    /// the fresh record back, so the old one in memory cannot be written over the reset at the
    /// next save; the menu is built again to show the new balance.
    /// </summary>
    public void ConfirmReset()
    {
        SaveManager.Instance.ResetSave();
        GameServices.Client.ForgetBests();
        SaveManager.Instance.Load();
        Runtime.Log.Log("progress reset");
        Runtime.Scenes.LoadScene("Menu");
    }

    protected override void OnSetUp()
    {
        Settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroyed() => Settings.Changed -= Refresh;

    private void Refresh()
    {
        var s = Settings;
        SetText(MusicText, Percent(s.MusicVolume));
        SetText(EffectsText, Percent(s.EffectsVolume));
        SetText(FullscreenText, s.Fullscreen ? "On" : "Off");
        SetText(WindowText, $"{s.WindowSize.Width} × {s.WindowSize.Height}");
        SetText(FpsText, s.ShowFps ? "On" : "Off");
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
