/*
 * Feeds steady frame times to AutoRenderScale and watches when the scale moves. Time is counted in
 * stretches of frames, so each test speaks of whole stretches through Feed.
 */
using OrbitRally.Desktop.Rendering;

namespace OrbitRally.Tests.Desktop;

public sealed class AutoRenderScaleTests
{
    /// <summary>
    /// Returns how many of the added frames changed the scale.
    /// </summary>
    private static int Feed(AutoRenderScale scale, double frameMs, int stretches)
    {
        var changes = 0;
        for (var i = 0; i < stretches * AutoRenderScale.Stretch; i++)
        {
            changes += scale.Add(frameMs) ? 1 : 0;
        }

        return changes;
    }

    [Fact]
    public void Slow_frames_step_the_scale_down_to_its_lowest_and_no_further()
    {
        var scale = new AutoRenderScale(lowest: 0.5f);

        // From 1.0 to 0.5 in steps of 0.1 is five changes; the other fifteen stretches must add
        // none.
        Assert.Equal(5, Feed(scale, 40, stretches: 20));
        Assert.Equal(0.5f, scale.Scale, 3);
    }

    [Fact]
    public void Frames_that_hold_sixty_step_it_back_up_only_after_a_while()
    {
        var scale = new AutoRenderScale(lowest: 0.25f);
        // One step for each slow stretch: 1.0 to 0.7.
        Feed(scale, 40, stretches: 3);
        Assert.Equal(0.7f, scale.Scale, 3);

        // Vsync holds a frame at the budget: that is holding, not missing.
        Assert.Equal(0, Feed(scale, AutoRenderScale.BudgetMs, stretches: 3));
        Assert.Equal(1, Feed(scale, AutoRenderScale.BudgetMs, stretches: 1));
        Assert.Equal(0.8f, scale.Scale, 3);
    }

    [Fact]
    public void A_step_up_that_misses_is_taken_back_and_the_next_try_waits_twice_as_long()
    {
        var scale = new AutoRenderScale(lowest: 0.5f);
        Feed(scale, 40, stretches: 1);
        Assert.Equal(0.9f, scale.Scale, 3);

        // Fine at 90 %, too slow at 100 %: it settles at 90 % instead of flickering.
        var changes = 0;
        var stretchesAtFull = 0;
        // A try costs two changes, up and back. Waits of 4, 8 and 16 stretches, with one at full
        // scale after each, use 31 of the 40, and the next wait of 32 does not fit: at most three
        // tries and six changes.
        for (var stretch = 0; stretch < 40; stretch++)
        {
            var atFull = scale.Scale > 0.95f;
            stretchesAtFull += atFull ? 1 : 0;
            changes += Feed(scale, atFull ? 20 : 15, stretches: 1);
        }

        Assert.Equal(0.9f, scale.Scale, 3);
        Assert.InRange(changes, 2, 6);
        Assert.InRange(stretchesAtFull, 1, 3);
    }
}
