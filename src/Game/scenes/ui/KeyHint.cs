using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Scenes.Ui;

/// <summary>
/// A faint hint of the key that does what a control does, in the names of the device the
/// player last used: the action's bound keys ("←/A") or the pad's button ("Start"). It follows
/// a rebinding or a change of device at once, and rewrites its text only then.
/// </summary>
public sealed class KeyHint : Component
{
    private int shownVersion = -1;
    private InputDevice shownDevice;

    public Text? Target { get; set; }

    /// <summary>The action whose keys are shown; null shows <see cref="KeyboardText"/>.</summary>
    public GameAction? Action { get; set; }

    /// <summary>What the keyboard does it with, for controls no binding covers (Enter presses a button).</summary>
    public string KeyboardText { get; set; } = "";

    /// <summary>The pad's button for it; empty takes the action's fixed pad input.</summary>
    public string PadText { get; set; } = "";

    protected override void OnSetUp() => Refresh();

    protected override void OnFrame()
    {
        if (PlayerSettings.Current.Keys.Version != shownVersion || Runtime.Input.LastDevice != shownDevice)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        var keys = PlayerSettings.Current.Keys;
        shownVersion = keys.Version;
        shownDevice = Runtime.Input.LastDevice;
        if (Target is null)
        {
            return;
        }

        Target.Content = shownDevice == InputDevice.Gamepad
            ? PadText.Length > 0 ? PadText : Action is { } a ? KeyBindings.PadGlyph(a) : ""
            : Action is { } action ? keys.KeyHint(action) : KeyboardText;
    }

    /// <summary>A faint hint text on <paramref name="parent"/>, kept up to date.</summary>
    public static KeyHint Add(SceneObject parent, string name, System.Numerics.Vector2 anchor, System.Numerics.Vector2 offset, System.Numerics.Vector2 size, float fontSize, GameAction? action, string keyboardText = "", string padText = "")
    {
        var text = UiTheme.Label(parent, name, "", anchor, offset, size, fontSize, UiTheme.Ink.WithAlpha(0.6f));
        var hint = text.Object.AddComponent<KeyHint>();
        hint.Target = text;
        hint.Action = action;
        hint.KeyboardText = keyboardText;
        hint.PadText = padText;
        return hint;
    }
}
