namespace OrbitRally.Engine.Core;

/// <summary>
/// Runs timed tasks. A wait of N seconds resumes on the first frame whose game time has
/// reached the time at which the wait began plus N; a wait never resumes inside the frame in
/// which it began, so even a 0 s wait yields (a spawner with a period of 0 must not recurse).
/// </summary>
public sealed class TaskScheduler
{
    // Game times are summed from float steps; this keeps 50 × 0.02 s equal to a 1 s wait.
    private const double TimeTolerance = 1e-7;

    private readonly GameRuntime runtime;
    private readonly List<TaskRun> tasks = new();
    private readonly Stack<TaskRun> spare = new();

    internal TaskScheduler(GameRuntime runtime) => this.runtime = runtime;

    public int Count => tasks.Count;

    internal TimedTask Start(Component owner, IEnumerator<Wait> steps)
    {
        var task = Take();
        task.Begin(owner, steps);
        return Run(task);
    }

    internal TimedTask Start(Component owner, TaskStep step)
    {
        var task = Take();
        task.Begin(owner, step);
        return Run(task);
    }

    /// <summary>Room for <paramref name="count"/> more tasks running at once than run now, so that reaching them makes nothing new.</summary>
    internal void Reserve(int count)
    {
        // A scene going live finds the tasks of the last scene's objects still listed until the
        // next pass lets them go; let go of them first, or the room counts them too and the
        // first frames outgrow it.
        DropEnded();
        tasks.EnsureCapacity(tasks.Count + count);
        while (spare.Count < count)
        {
            spare.Push(new TaskRun());
        }
    }

    /// <summary>Room for <paramref name="count"/> more tasks at once than there is room for now.</summary>
    internal void ReserveMore(int count)
    {
        tasks.EnsureCapacity(tasks.Capacity + count);
        for (var i = 0; i < count; i++)
        {
            spare.Push(new TaskRun());
        }
    }

    private TaskRun Take() => spare.TryPop(out var task) ? task : new TaskRun();

    private TimedTask Run(TaskRun task)
    {
        var handle = new TimedTask(task);
        Advance(task);
        if (task.IsFinished)
        {
            Recycle(task);
        }
        else
        {
            tasks.Add(task);
        }

        return handle;
    }

    /// <summary>Resumes every task whose wait is over; tasks started during this pass wait for a later frame.</summary>
    internal void RunFrame()
    {
        var frame = runtime.Time.FrameCount;
        var now = runtime.Time.Time;
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = tasks[i];
            if (task.IsFinished || !task.OwnerAlive)
            {
                task.IsFinished = true;
                continue;
            }

            if (task.StartedInFrame >= frame)
            {
                continue;
            }

            if (task.WaitsForNextFrame || now + TimeTolerance >= task.ResumeAtGameTime)
            {
                Advance(task);
            }
        }

        DropEnded();
    }

    private void DropEnded()
    {
        var kept = 0;
        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (task.IsFinished || !task.OwnerAlive)
            {
                Recycle(task);
            }
            else
            {
                tasks[kept++] = task;
            }
        }

        tasks.RemoveRange(kept, tasks.Count - kept);
    }

    private void Recycle(TaskRun task)
    {
        task.End();
        spare.Push(task);
    }

    private void Advance(TaskRun task)
    {
        bool hasNext;
        try
        {
            hasNext = task.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            runtime.Faults.Report(task.Owner, "timed task", ex);
            hasNext = false;
        }

        if (!hasNext || task.IsFinished)
        {
            task.IsFinished = true;
            return;
        }

        var wait = task.Steps.Current;
        task.StartedInFrame = runtime.Time.FrameCount;
        task.WaitsForNextFrame = wait.IsNextFrame;
        task.ResumeAtGameTime = runtime.Time.Time + wait.Seconds;
    }
}
