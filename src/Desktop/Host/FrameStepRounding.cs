namespace OrbitRally.Desktop.Host;

/// <summary>
/// Rounds the window's measured frame times to whole tenths of a millisecond, carrying what is
/// left over into the next frame so game time keeps pace with the wall clock. A monitor's frames
/// then come in a handful of lengths, and a run's replay names each frame's length in a byte.
/// </summary>
public sealed class FrameStepRounding
{
    public const double Tick = 1e-4;

    private double owed;

    /// <summary>The step to run for a frame that took <paramref name="wallSeconds"/>.</summary>
    public float Next(float wallSeconds)
    {
        owed += Math.Max(0f, wallSeconds);
        var step = Math.Round(owed / Tick) * Tick;
        owed -= step;
        return (float)step;
    }
}
