namespace OrbitRally.Engine.Core;

/// <summary>
/// The engine's clocks. Game time is scaled by <see cref="TimeScale"/>: at 0 it stands still,
/// and so do timed-task waits, physics steps and the frame time step.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The longest frame the simulation accepts; a stall never triggers a spiral of physics steps.</summary>
    public const float MaxFrameStep = 0.25f;

    /// <summary>The most physics steps one frame runs: its game time is at most <see cref="MaxFrameStep"/>, on top of less than a step left over.</summary>
    public const int MaxPhysicsStepsPerFrame = 13;

    private float timeScale = 1f;

    /// <summary>Scaled seconds since the application started.</summary>
    public double Time { get; internal set; }

    /// <summary>Scaled seconds since the current scene finished loading.</summary>
    public double TimeSinceSceneLoad { get; internal set; }

    /// <summary>Unscaled seconds since the application started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>The scaled time step of the current update: the frame's, or <see cref="FixedStep"/> inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : FrameDeltaTime;

    /// <summary>The scaled duration of the current frame.</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>The time scale the current frame runs at: <see cref="TimeScale"/> as it stood when the frame began.</summary>
    public float FrameTimeScale { get; internal set; } = 1f;

    /// <summary>The global time scale, kept across scene loads. Negative values are treated as 0, an endless one as the largest.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsNaN(value) || value < 0f ? 0f : MathF.Min(value, float.MaxValue);
    }

    public long FrameCount { get; internal set; }

    public long PhysicsStepCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }
}
