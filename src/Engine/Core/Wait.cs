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

/// <summary>What the scheduler keeps of a task while it runs; taken again for a later task once it ends.</summary>
internal sealed class TaskRun
{
    private int ownerLife;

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

    // The steps of a task given as one function, kept with the record so that such a task costs nothing new.
    private readonly NumberedSteps numbered = new();

    public void Begin(Component owner, TaskStep step)
    {
        numbered.Begin(owner, step);
        Begin(owner, numbered);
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
        numbered.End();
    }

    /// <summary>A step function seen as the steps of a task.</summary>
    private sealed class NumberedSteps : IEnumerator<Wait>
    {
        private Component? owner;
        private TaskStep? step;
        private int next;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(Component owner, TaskStep step)
        {
            this.owner = owner;
            this.step = step;
            next = 0;
        }

        public void End()
        {
            owner = null;
            step = null;
        }

        public bool MoveNext()
        {
            if (step!(owner!, next++) is not { } wait)
            {
                return false;
            }

            Current = wait;
            return true;
        }

        public void Reset() => next = 0;

        public void Dispose()
        {
        }
    }
}
