using System.Diagnostics;
using OrbitRally.Engine.Input;

namespace OrbitRally.Desktop.Modes;

/// <summary>
/// How long a screen took to come up after the press that asked for it: from the frame that
/// read the press to the end of the new screen's first frame. The log says it beside each new
/// screen, so a slow switch shows in any player's log, not only in a measuring run.
/// </summary>
internal sealed class SwitchLatency
{
    // A press longer ago than this led to no switch: the screen came up by itself (a splash, a timer).
    private static readonly TimeSpan Recent = TimeSpan.FromSeconds(3);

    private long pressedAt;

    /// <summary>Right after the frame's input is read.</summary>
    public void AfterInput(InputState input)
    {
        if (input.PressCount > 0 || input.PointerPressed)
        {
            pressedAt = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Milliseconds since the last press, as a new screen's first frame ends; null when none was recent.</summary>
    public double? ShownAfterPress()
    {
        if (pressedAt == 0)
        {
            return null;
        }

        var since = Stopwatch.GetElapsedTime(pressedAt);
        pressedAt = 0;
        return since <= Recent ? since.TotalMilliseconds : null;
    }
}
