using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Scenes.Ui;

/// <summary>
/// A short note over every screen (a screenshot saved, a link no browser took) that stays for
/// some seconds of real time, paused runs included, and fades out. A new note takes the place of
/// the one showing.
/// </summary>
public sealed class ScreenNote : Component
{
    private const float FadeSeconds = 0.4f;

    public SceneObject? panel;

    public Text? text;

    /// <summary>Fades the panel as the note's time runs out.</summary>
    public UiGroup? group;

    private float remaining;

    /// <summary>What the note says now; empty while none shows.</summary>
    public string Shown => panel is { ActiveSelf: true } && text is not null ? text.Content : "";

    public void Show(string message, float seconds)
    {
        if (text is not null)
        {
            text.Content = message;
        }

        remaining = seconds;
        SetAlpha(1f);
        panel?.SetActive(true);
    }

    protected override void OnSetUp() => panel?.SetActive(false);

    protected override void OnFrame()
    {
        if (remaining <= 0f)
        {
            return;
        }

        remaining -= Runtime.Time.UnscaledDeltaTime;
        SetAlpha(Math.Clamp(remaining / FadeSeconds, 0f, 1f));
        if (remaining <= 0f)
        {
            panel?.SetActive(false);
        }
    }

    private void SetAlpha(float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }
}
