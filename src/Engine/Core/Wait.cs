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

/// <summary>
/// A running timed task; see <see cref="Component.StartTask"/>. The scheduler reuses what it
/// keeps of an ended task for later tasks, so a handle speaks only for the task it was given for.
/// </summary>
public readonly struct TimedTask
{
    private readonly TaskRun run;
    private readonly int round;

    internal TimedTask(TaskRun run)
    {
        this.run = run;
        round = run.Round;
    }

    public bool IsFinished => run.Round != round || run.IsFinished;

    /// <summary>Ends the task before its next step.</summary>
    public void Stop()
    {
        if (run.Round == round)
        {
            run.IsFinished = true;
        }
    }
}

/// <summary>
/// What the scheduler keeps of a task while it runs; taken again for a later task once it ends.
/// A task given as one step function is its own steps, so such a task needs nothing more.
/// </summary>
internal sealed class TaskRun : IEnumerator<Wait>
{
    private int ownerLife;
    private TaskStep? step;
    private int stepNumber;
    private Wait current;

    public Component Owner { get; private set; } = null!;

    public IEnumerator<Wait> Steps { get; private set; } = null!;

    /// <summary>Counts the tasks this record has served; a handle holds the round it was given in.</summary>
    public int Round { get; private set; }

    public bool IsFinished { get; set; }

    public long StartedInFrame { get; set; }

    public double ResumeAtGameTime { get; set; }

    public bool WaitsForNextFrame { get; set; }

    /// <summary>The owner lives on, as the clone it was when the task started (not a later clone it was renewed for).</summary>
    public bool OwnerAlive => Owner.IsAlive && Owner.Life == ownerLife;

    Wait IEnumerator<Wait>.Current => current;

    object System.Collections.IEnumerator.Current => current;

    public void Begin(Component owner, TaskStep steps)
    {
        step = steps;
        stepNumber = 0;
        Begin(owner, this);
    }

    public void Begin(Component owner, IEnumerator<Wait> steps)
    {
        Round++;
        Owner = owner;
        Steps = steps;
        ownerLife = owner.Life;
        IsFinished = false;
        StartedInFrame = 0;
        ResumeAtGameTime = 0;
        WaitsForNextFrame = false;
    }

    /// <summary>Lets go of the owner and its steps, so an ended task keeps nothing alive.</summary>
    public void End()
    {
        IsFinished = true;
        Owner = null!;
        Steps = null!;
        step = null;
    }

    bool System.Collections.IEnumerator.MoveNext()
    {
        if (step!(Owner, stepNumber++) is not { } wait)
        {
            return false;
        }

        current = wait;
        return true;
    }

    void System.Collections.IEnumerator.Reset() => stepNumber = 0;

    void IDisposable.Dispose()
    {
    }
}
