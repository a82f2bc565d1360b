using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;

namespace OrbitRally.Engine.Ui;

/// <summary>
/// The keyboard and pad half of the event system. Only the buttons drawn above the top-most
/// modal panel can take the focus, the same ones the pointer can reach. When a screen starts,
/// or a modal panel opens or closes, the focus goes to the main action of what is now on top
/// (else to its first button), so Enter works at once. Tab and Shift+Tab walk the buttons in
/// reading order, row by row from the top, each row left to right, wrapping round; the arrows
/// and the d-pad move to the nearest button in their direction. A button's shortcut key clicks
/// it instead of moving the focus. Enter, Space and the pad's South button click the focused
/// one. A pointer press hands control back to the mouse until something new comes on top.
/// </summary>
public sealed partial class UiEventSystem
{
    private readonly List<Button> reachable = new();
    private Button? focused;
    private bool pointerHasControl;
    private UiLayer? focusOwner;
    private int focusScene = -1;
    private double keysFrom;

    /// <summary>The button the keyboard focus rests on, if any.</summary>
    public Button? Focused => focused;

    /// <summary>The buttons the focus can reach this frame, in reading order.</summary>
    public IReadOnlyList<Button> FocusOrder => reachable;

    private void RunFocus(InputState input)
    {
        CollectReachable(input.ScreenSize);
        if (input.PointerPressed)
        {
            pointerHasControl = true;
            SetFocus(null);
            return;
        }

        FollowWhatIsOnTop();
        if (runtime.Time.RealTime < keysFrom)
        {
            return;
        }

        // Key presses in the order they came, so Tab, Tab, Enter typed inside one frame still
        // lands on the second button down and presses it.
        for (var i = 0; i < input.PressCount; i++)
        {
            RunKey(input, input.PressAt(i));
        }

        RunPadButtons(input);
    }

    // A screen that starts, or a panel that opens or closes, takes the focus to its main action.
    // A panel fading in has nothing reachable for a few frames: the focus waits and lands on its
    // main action once it shows, unless the mouse has taken over meanwhile.
    private void FollowWhatIsOnTop()
    {
        var scene = runtime.Scenes.SwitchCount;
        if (TopModal != focusOwner || scene != focusScene)
        {
            focusOwner = TopModal;
            focusScene = scene;
            keysFrom = runtime.Time.RealTime + (TopModal?.KeysSettleSeconds ?? 0f);
            pointerHasControl = false;
            SetFocus(MainAction());
        }
        else if (focused is null ? !pointerHasControl : ByReference.IndexOf(reachable, focused) < 0)
        {
            SetFocus(MainAction());
        }
    }

    private Button? MainAction()
    {
        for (var i = 0; i < reachable.Count; i++)
        {
            if (reachable[i].IsMainAction)
            {
                return reachable[i];
            }
        }

        return reachable.Count > 0 ? reachable[0] : null;
    }

    private void RunKey(InputState input, Key key)
    {
        if (ClickShortcut(input, key, null))
        {
            return;
        }

        switch (key)
        {
            case Key.Tab:
                MoveInOrder(input.IsDown(Key.LeftShift) ? -1 : 1);
                break;
            case Key.Down:
                MoveToward(new Vector2(0, 1), input.ScreenSize);
                break;
            case Key.Up:
                MoveToward(new Vector2(0, -1), input.ScreenSize);
                break;
            case Key.Right:
                MoveToward(new Vector2(1, 0), input.ScreenSize);
                break;
            case Key.Left:
                MoveToward(new Vector2(-1, 0), input.ScreenSize);
                break;

            // Alt+Enter belongs to the window (fullscreen), never to a button.
            case Key.Enter when !input.IsDown(Key.LeftAlt):
            case Key.Space:
                ClickFocused(input);
                break;
        }
    }

    private void RunPadButtons(InputState input)
    {
        for (var b = PadButton.DpadLeft; b <= PadButton.DpadDown; b++)
        {
            if (!input.WasPressed(b) || ClickShortcut(input, null, b))
            {
                continue;
            }

            MoveToward(b switch
            {
                PadButton.DpadLeft => new Vector2(-1, 0),
                PadButton.DpadRight => new Vector2(1, 0),
                PadButton.DpadUp => new Vector2(0, -1),
                _ => new Vector2(0, 1),
            }, input.ScreenSize);
        }

        if (input.WasPressed(PadButton.South))
        {
            ClickFocused(input);
        }
    }

    private bool ClickShortcut(InputState input, Key? key, PadButton? padButton)
    {
        for (var i = 0; i < reachable.Count; i++)
        {
            var b = reachable[i];
            if ((key is not null && b.ShortcutKey == key) || (padButton is not null && b.ShortcutPadButton == padButton))
            {
                if (b.Click())
                {
                    AfterClick(input);
                }

                return true;
            }
        }

        return false;
    }

    private void MoveInOrder(int step)
    {
        if (reachable.Count == 0)
        {
            return;
        }

        var at = focused is null ? (step > 0 ? -1 : 0) : ByReference.IndexOf(reachable, focused);
        SetFocus(reachable[(at + step + reachable.Count) % reachable.Count]);
    }

    /// <summary>
    /// To the nearest button whose centre lies that way, counting sideways distance three times over so a
    /// button straight ahead beats a nearer one off to the side; nothing that way keeps the focus.
    /// A button more than three times as far to the side as ahead is not "that way": Right at the
    /// end of a panel's bottom row must not leap to a corner button at its top.
    /// </summary>
    private void MoveToward(Vector2 direction, Vector2 screen)
    {
        if (focused is null)
        {
            SetFocus(MainAction());
            return;
        }

        var from = focused.ComputeRect(screen).Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < reachable.Count; i++)
        {
            var b = reachable[i];
            var delta = b.ComputeRect(screen).Center - from;
            var ahead = Vector2.Dot(delta, direction);
            if (b == focused || ahead <= 1f)
            {
                continue;
            }

            var aside = MathF.Abs(direction.X * delta.Y - direction.Y * delta.X);
            if (aside > 3f * ahead)
            {
                continue;
            }

            var score = ahead + 3f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best is not null)
        {
            SetFocus(best);
        }
    }

    private void ClickFocused(InputState input)
    {
        if (focused is not null && focused.Click())
        {
            AfterClick(input);
        }
    }

    // A click may open or close a panel: the presses after it in the same frame go to what is on top then.
    private void AfterClick(InputState input)
    {
        CollectTargets();
        CollectReachable(input.ScreenSize);
        FollowWhatIsOnTop();
    }

    private void SetFocus(Button? button)
    {
        if (focused is not null)
        {
            focused.IsFocused = false;
        }

        focused = button;
        if (button is not null)
        {
            button.IsFocused = true;
        }
    }

    private void CollectReachable(Vector2 screen)
    {
        reachable.Clear();
        var start = 0;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i] is Image && targets[i].EffectiveAlpha > 0.01f)
            {
                start = i + 1;
                break;
            }
        }

        for (var i = start; i < targets.Count; i++)
        {
            if (targets[i] is Button { IsUsable: true, Focusable: true } b && b.EffectiveAlpha > 0.01f && b.ComputeRect(screen).Width > 0f)
            {
                reachable.Add(b);
            }
        }

        SortInReadingOrder(screen);
    }

    /// <summary>Top to bottom by centre, then each row (centres within half a button's height) left to right.</summary>
    private void SortInReadingOrder(Vector2 screen)
    {
        InsertionSort(0, reachable.Count, screen, byX: false);
        var rowStart = 0;
        while (rowStart < reachable.Count)
        {
            var first = reachable[rowStart].ComputeRect(screen);
            var rowEnd = rowStart + 1;
            while (rowEnd < reachable.Count && reachable[rowEnd].ComputeRect(screen).Center.Y - first.Center.Y < first.Height * 0.5f)
            {
                rowEnd++;
            }

            InsertionSort(rowStart, rowEnd, screen, byX: true);
            rowStart = rowEnd;
        }
    }

    // A handful of buttons, sorted every frame: insertion sort is stable and allocates nothing.
    private void InsertionSort(int from, int to, Vector2 screen, bool byX)
    {
        for (var i = from + 1; i < to; i++)
        {
            var item = reachable[i];
            var key = SortKey(item);
            var j = i - 1;
            while (j >= from && SortKey(reachable[j]) > key)
            {
                reachable[j + 1] = reachable[j];
                j--;
            }

            reachable[j + 1] = item;
        }

        float SortKey(Button b)
        {
            var c = b.ComputeRect(screen).Center;
            return byX ? c.X : c.Y;
        }
    }
}
