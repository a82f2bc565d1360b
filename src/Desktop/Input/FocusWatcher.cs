namespace OrbitRally.Desktop.Input;

/// <summary>
/// Turns the window's focus into application pause and resume: the game pauses when the
/// window loses focus or is minimised, and resumes when it comes back. Only changes are
/// reported, and nothing before the window has had focus once, so a window that opens
/// behind another is not paused before the player has seen it.
/// </summary>
public sealed class FocusWatcher
{
    private bool hadFocus;
    private bool paused;

    /// <summary>Feeds this frame's state; returns true (paused) or false (resumed) on a change, else null.</summary>
    public bool? Update(bool focused, bool minimised)
    {
        var inFront = focused && !minimised;
        if (!hadFocus)
        {
            hadFocus = inFront;
            return null;
        }

        if (inFront == !paused)
        {
            return null;
        }

        paused = !inFront;
        return paused;
    }
}
