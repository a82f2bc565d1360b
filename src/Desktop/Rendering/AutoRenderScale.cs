namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// The render scale Auto draws the 3D view at, from the frame times it is shown: a step down as
/// soon as a stretch of frames (its median frame) misses 60 a second, a step up once a longer stretch has held it.
/// A step up that misses again is taken back, and the next try waits twice as long, so the
/// scale settles instead of flickering between two steps.
/// </summary>
internal sealed class AutoRenderScale
{
    public const float Step = 0.1f;
    public const double BudgetMs = 1000.0 / 60.0;

    /// <summary>Frames a judgement looks at.</summary>
    public const int Stretch = 30;

    // Missing by more than this is a miss; within this a stretch holds 60 (vsync rounds frames up to the budget).
    private const double MissFactor = 1.15;
    private const double HoldFactor = 1.05;

    // Stretches that must hold before a step up: twice as many after each step up that missed.
    private const int FirstWait = 4;
    private const int LongestWait = 64;

    private readonly float lowest;
    private readonly double[] stretch = new double[Stretch];
    private int frames;
    private int heldStretches;
    private int wait = FirstWait;
    private bool justRaised;

    /// <param name="lowest">The lowest scale it may go to (lower on a software renderer).</param>
    public AutoRenderScale(float lowest) => this.lowest = lowest;

    public float Scale { get; private set; } = 1f;

    /// <summary>Notes one shown frame; returns true when <see cref="Scale"/> changed.</summary>
    public bool Add(double frameMs)
    {
        stretch[frames] = frameMs;
        if (++frames < Stretch)
        {
            return false;
        }

        // The median: one slow frame (a screen loading) is no reason to draw coarser.
        frames = 0;
        Array.Sort(stretch);
        var typical = stretch[Stretch / 2];
        var raised = justRaised;
        justRaised = false;
        if (typical > BudgetMs * MissFactor)
        {
            heldStretches = 0;
            if (raised)
            {
                wait = Math.Min(LongestWait, wait * 2);
            }

            return Set(Scale - Step);
        }

        if (typical <= BudgetMs * HoldFactor && ++heldStretches >= wait && Scale < 1f)
        {
            heldStretches = 0;
            justRaised = true;
            return Set(Scale + Step);
        }

        return false;
    }

    private bool Set(float scale)
    {
        // In whole steps from 100 %, so the scales are the ones the settings offer.
        var next = Math.Clamp(MathF.Round(scale / Step) * Step, lowest, 1f);
        if (next == Scale)
        {
            return false;
        }

        Scale = next;
        return true;
    }
}
