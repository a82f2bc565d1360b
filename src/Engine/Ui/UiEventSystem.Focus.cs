using System.Numerics;
using OrbitRally.Engine.Input;

namespace OrbitRally.Engine.Ui;

/// <summary>
/// The keyboard and pad half of the event system. Only the buttons drawn above the top-most
/// modal panel can take the focus, the same ones the pointer can reach; they are visited in
/// reading order, row by row from the top, each row left to right. Tab, Down and Right move to
/// the next (Shift+Tab, Up and Left to the previous, both wrapping round); Enter, Space and
/// the pad's South button click the focused one. A pointer press hands control back to the mouse.
/// </summary>
public sealed partial class UiEventSystem
{
    private readonly List<Button> reachable = new();
    private Button? focused;

    /// <summary>The button the keyboard focus rests on, if any.</summary>
    public Button? Focused => focused;

    /// <summary>The buttons the focus can reach this frame, in reading order.</summary>
    public IReadOnlyList<Button> FocusOrder => reachable;

    private void RunFocus(InputState input)
    {
        CollectReachable(input.ScreenSize);
        if (input.PointerPressed)
        {
            SetFocus(null);
            return;
        }

        // A panel that opens or closes under a keyboard player takes the focus with it.
        if (focused is not null && !reachable.Contains(focused))
        {
            SetFocus(reachable.Count > 0 ? reachable[0] : null);
        }

        // Key presses in the order they came, so Tab, Tab, Enter typed inside one frame still
        // lands on the second button down and presses it.
        for (var i = 0; i < input.PressCount; i++)
        {
            RunKey(input, input.PressAt(i));
        }

        RunPadButtons(input);
    }

    private void RunKey(InputState input, Key key)
    {
        switch (key)
        {
            case Key.Tab:
                MoveInOrder(input.IsDown(Key.LeftShift) ? -1 : 1);
                break;
            case Key.Down or Key.Right:
                MoveInOrder(1);
                break;
            case Key.Up or Key.Left:
                MoveInOrder(-1);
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
        if (input.WasPressed(PadButton.DpadDown) || input.WasPressed(PadButton.DpadRight))
        {
            MoveInOrder(1);
        }
        else if (input.WasPressed(PadButton.DpadUp) || input.WasPressed(PadButton.DpadLeft))
        {
            MoveInOrder(-1);
        }

        if (input.WasPressed(PadButton.South))
        {
            ClickFocused(input);
        }
    }

    private void MoveInOrder(int step)
    {
        if (reachable.Count == 0)
        {
            return;
        }

        var at = focused is null ? (step > 0 ? -1 : 0) : reachable.IndexOf(focused);
        SetFocus(reachable[(at + step + reachable.Count) % reachable.Count]);
    }

    // A click may open or close a panel: the presses after it in the same frame go to what is on top then.
    private void ClickFocused(InputState input)
    {
        if (focused is null || !focused.Click())
        {
            return;
        }

        CollectTargets();
        CollectReachable(input.ScreenSize);
        if (focused is not null && !reachable.Contains(focused))
        {
            SetFocus(reachable.Count > 0 ? reachable[0] : null);
        }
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
