using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Menus;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The frames drawn per second of real time, counted over half a second, in a small tag at the
/// top edge of every screen, sized with the UI. Off unless the player turns it on in SETTINGS
/// or with F3.
/// </summary>
public sealed class FrameRateCounter : Component
{
    private const float Window = 0.5f;

    public SceneObject? tag;

    public Text? text;

    private float seconds;
    private int frames;

    protected override void OnCreate() => Runtime.PrepareLookup<ControlsPageView>();

    protected override void OnSetUp() => tag?.SetActive(PlayerSettings.Current.ShowFps);

    protected override void OnFrame()
    {
        var settings = PlayerSettings.Current;
        // A key pressed for the CONTROLS page to bind is that page's alone.
        if (Runtime.Input.WasPressed(KeyBindings.FrameRateKey) && Runtime.FindFirst<ControlsPageView>() is not { Waiting: true })
        {
            settings.ShowFps = !settings.ShowFps;
        }

        if (tag is not null && tag.ActiveSelf != settings.ShowFps)
        {
            tag.SetActive(settings.ShowFps);
            seconds = 0f;
            frames = 0;
        }

        if (!settings.ShowFps)
        {
            return;
        }

        seconds += Runtime.Time.UnscaledDeltaTime;
        frames++;
        if (seconds >= Window && text is not null)
        {
            Span<char> shown = stackalloc char[16];
            var rate = (int)MathF.Round(frames / seconds);
            rate.TryFormat(shown, out var length, provider: System.Globalization.CultureInfo.InvariantCulture);
            " FPS".AsSpan().CopyTo(shown[length..]);
            text.SetCharacters(shown[..(length + 4)]);
            seconds = 0f;
            frames = 0;
        }
    }
}
