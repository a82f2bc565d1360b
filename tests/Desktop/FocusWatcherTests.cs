/*
 * Feeds a watcher one window state per step and compares its three-way answer with the expected
 * letters.
 */
using OrbitRally.Desktop.Input;

namespace OrbitRally.Tests.Desktop;

public sealed class FocusWatcherTests
{
    // Each step: (focused, minimised) and what the game is told (P paused, R resumed, - nothing).
    [Theory]
    [InlineData("F F F", "- - -")]
    [InlineData("F U F", "- P R")]
    [InlineData("F M F", "- P R")]
    [InlineData("F U M U F F", "- P - - R -")]
    [InlineData("U U F U", "- - - P")]
    public void Only_changes_of_focus_pause_or_resume_and_only_after_the_window_had_focus(string states, string told)
    {
        var watcher = new FocusWatcher();
        // Select is lazy, so Update runs only while Join walks the results, once per step in
        // order; the watcher's remembered state depends on that.
        var results = states.Split(' ').Select(s => watcher.Update(focused: s != "U", minimised: s == "M") switch
        {
            true => "P",
            false => "R",
            null => "-",
        });

        Assert.Equal(told, string.Join(' ', results));
    }
}
