using Raylib_cs;

namespace OrbitRally.Desktop.Host;

/// <summary>How much time the <see cref="GameHost"/>'s next frame plays.</summary>
public interface IFrameClock
{
    /// <param name="framesRun">Frames the host has run so far.</param>
    float Next(int framesRun);
}

/// <summary>Every frame plays the same time, whatever the wall clock did: headless play, the bot, a picture to compare.</summary>
public sealed class SteppedClock(float seconds) : IFrameClock
{
    /// <summary>The frame of headless play, the bot, a replay's playback and the crash drill.</summary>
    public const float FrameSeconds = 1f / 60f;

    public float Next(int framesRun) => seconds;
}

/// <summary>The window's frames play the wall time they took, in whole tenths of a millisecond (<see cref="FrameStepRounding"/>).</summary>
public sealed class RealTimeClock(FrameTimes shown) : IFrameClock
{
    private readonly FrameStepRounding steps = new();

    // Raylib times the first frame from the window's opening, the whole load included:
    // the run's second frame then played up to a quarter of a second nobody had seen.
    public float Next(int framesRun) => steps.Next(framesRun == 1 ? (float)shown.LastSeconds : Raylib.GetFrameTime());
}
