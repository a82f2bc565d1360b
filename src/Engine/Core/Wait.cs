namespace OrbitRally.Engine.Core;

/// <summary>What a timed task waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(double seconds, bool nextFrame)
    {
        Seconds = seconds;
        IsNextFrame = nextFrame;
    }

    /// <summary>Seconds of scaled game time (stands still while the time scale is 0).</summary>
    public double Seconds { get; }

    /// <summary>Resume on the next frame, whatever the time scale.</summary>
    public bool IsNextFrame { get; }

    public static Wait NextFrame => new(0, true);

    public static Wait ForSeconds(double seconds) => new(seconds, false);
}

/// <summary>A running timed task; see <see cref="Component.StartTask"/>.</summary>
public sealed class TimedTask
{
    private readonly int ownerLife;

    internal TimedTask(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
        ownerLife = owner.Life;
    }

    public Component Owner { get; }

    /// <summary>The owner lives on, as the clone it was when the task started (not a later clone it was renewed for).</summary>
    internal bool OwnerAlive => Owner.IsAlive && Owner.Life == ownerLife;

    internal IEnumerator<Wait> Steps { get; }

    public bool IsFinished { get; internal set; }

    internal long StartedInFrame { get; set; }

    internal double ResumeAtGameTime { get; set; }

    internal bool WaitsForNextFrame { get; set; }

    /// <summary>Ends the task before its next step.</summary>
    public void Stop() => IsFinished = true;
}
