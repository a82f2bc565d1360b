using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Replays;

/// <summary>Where a replay's playback stands: the recorded frame the engine is running now, if any.</summary>
public sealed class ReplayCursor(RunReplay replay)
{
    public RunReplay Replay { get; } = replay;

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    public bool Finished => Played >= Replay.Frames.Count;

    /// <summary>The distance the replayed run has reached so far: what its frames prove, beside what the file claims.</summary>
    public float Reached => Counter?.Distance ?? 0f;

    // The counter of the run playing this replay back, once its scene is built; it keeps its count after the scene goes.
    internal DistanceCounter? Counter { get; set; }

    /// <summary>The recorded frame being run; null in a frame the replay added (a viewer's pause, the end).</summary>
    public ReplayFrame? Current { get; private set; }

    /// <summary>Runs the next recorded frame on <paramref name="runtime"/>, at the time scale it had.</summary>
    public void PlayNext(GameRuntime runtime)
    {
        var frame = Replay.Frames[Played];
        Current = frame;
        runtime.Time.TimeScale = frame.TimeScale;
        runtime.Frame(frame.Step);
        Current = null;
        Played++;
    }

    /// <summary>Runs a frame that stands still: the scene is drawn and its buttons answer, but no game time passes.</summary>
    public static void HoldStill(GameRuntime runtime, float realDeltaSeconds)
    {
        runtime.Time.TimeScale = 0f;
        runtime.Frame(realDeltaSeconds);
    }
}
