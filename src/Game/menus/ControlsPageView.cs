using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Menus;

/// <summary>
/// The CONTROLS page: each action's two keys as buttons. Pressing one asks for a key; the next
/// key pressed is bound there (Escape, or a click, cancels), and a key taken from another action
/// is swapped, with one line saying so. The pad's buttons are shown but fixed.
/// </summary>
public sealed class ControlsPageView : Component
{
    private GameAction waitingAction;
    private readonly bool[] heldWhenAsked = new bool[(int)Key.Count];
    private int waitingSlot = -1;

    public SceneObject? Panel { get; set; }

    /// <summary>The panel that covers the page while it waits for a key, so no button takes that key.</summary>
    public SceneObject? Prompt { get; set; }

    public Text? PromptText { get; set; }

    /// <summary>The one line under the table: what the last binding did.</summary>
    public Text? Notice { get; set; }

    /// <summary>The label of each action's key buttons, by action and slot.</summary>
    public Text?[,] KeyTexts { get; } = new Text?[(int)GameAction.Count, KeyBindings.Slots];

    /// <summary>True while the page waits for a key.</summary>
    public bool Waiting => waitingSlot >= 0;

    private static KeyBindings Keys => PlayerSettings.Current.Keys;

    public void Open()
    {
        SetText(Notice, "Press a key's button to change it.");
        Refresh();
        Panel?.SetActive(true);
    }

    public void Close()
    {
        StopWaiting();
        Panel?.SetActive(false);
    }

    /// <summary>Waits for the key to bind to one slot of an action.</summary>
    public void Ask(GameAction action, int slot)
    {
        waitingAction = action;
        waitingSlot = slot;

        // The key that pressed this button (Enter, Space) is not the answer, until it is let go and pressed again.
        for (var key = (Key)0; key < Key.Count; key++)
        {
            heldWhenAsked[(int)key] = Runtime.Input.IsDown(key);
        }

        SetText(PromptText, $"Press a key for {KeyBindings.ActionName(action)}\nEsc cancels");
        Prompt?.SetActive(true);
    }

    public void ResetToDefaults()
    {
        Keys.Reset();
        SetText(Notice, "Every key is back to its default.");
    }

    protected override void OnSetUp()
    {
        PlayerSettings.Current.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroyed() => PlayerSettings.Current.Changed -= Refresh;

    protected override void OnFrame()
    {
        if (!Waiting)
        {
            return;
        }

        var input = Runtime.Input;
        for (var key = (Key)0; key < Key.Count; key++)
        {
            heldWhenAsked[(int)key] &= input.IsDown(key);
        }

        if (input.WasPressed(Key.Escape) || input.PointerPressed)
        {
            CancelWaiting();
            return;
        }

        for (var key = (Key)0; key < Key.Count; key++)
        {
            if (input.WasPressed(key) && !heldWhenAsked[(int)key])
            {
                var notice = Keys.Bind(waitingAction, waitingSlot, key);
                SetText(Notice, notice ?? $"{KeyBindings.ActionName(waitingAction)}: {KeyBindings.KeyName(key)}.");
                StopWaiting();
                return;
            }
        }
    }

    /// <summary>Stops asking for a key and changes nothing (the back key on the prompt does this).</summary>
    public void CancelWaiting()
    {
        SetText(Notice, "Nothing changed.");
        StopWaiting();
    }

    private void StopWaiting()
    {
        waitingSlot = -1;
        Prompt?.SetActive(false);
    }

    private void Refresh()
    {
        for (var action = (GameAction)0; action < GameAction.Count; action++)
        {
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                SetText(KeyTexts[(int)action, slot], Keys.Get(action, slot) is { } key ? KeyBindings.KeyName(key) : "—");
            }
        }
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null && text.Content != content)
        {
            text.Content = content;
        }
    }
}
