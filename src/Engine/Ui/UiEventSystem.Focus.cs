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

        var step = FocusStep(input);
        if (step != 0 && reachable.Count > 0)
        {
            var at = focused is null ? (step > 0 ? -1 : 0) : reachable.IndexOf(focused);
            SetFocus(reachable[(at + step + reachable.Count) % reachable.Count]);
        }

        if (focused is not null && Activated(input))
        {
            focused.Click();
        }
    }

    private static int FocusStep(InputState input)
    {
        if (input.WasPressed(Key.Tab))
        {
            return input.IsDown(Key.LeftShift) ? -1 : 1;
        }

        if (input.WasPressed(Key.Down) || input.WasPressed(Key.Right) || input.WasPressed(PadButton.DpadDown) || input.WasPressed(PadButton.DpadRight))
        {
            return 1;
        }

        return input.WasPressed(Key.Up) || input.WasPressed(Key.Left) || input.WasPressed(PadButton.DpadUp) || input.WasPressed(PadButton.DpadLeft) ? -1 : 0;
    }

    // Alt+Enter belongs to the window (fullscreen), never to a button.
    private static bool Activated(InputState input) =>
        (input.WasPressed(Key.Enter) && !input.IsDown(Key.LeftAlt)) || input.WasPressed(Key.Space) || input.WasPressed(PadButton.South);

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
