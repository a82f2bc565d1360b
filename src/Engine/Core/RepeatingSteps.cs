using System.Collections;

namespace OrbitRally.Engine.Core;

/// <summary>
/// The steps of a task that repeats the way a spawner does: one step, its wait, then a fresh task
/// of its own kind started and this one ended. One object serves every round, so a task that
/// repeats for a whole run costs nothing per round.
/// </summary>
public sealed class RepeatingSteps : IEnumerator<Wait>
{
    private readonly Component owner;
    private readonly Func<Wait> step;
    private int state;

    /// <param name="owner">The component that starts each round's task.</param>
    /// <param name="step">The round's work; it returns what the round then waits for.</param>
    public RepeatingSteps(Component owner, Func<Wait> step)
    {
        this.owner = owner;
        this.step = step;
    }

    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>The steps from the start, for a task of the next round.</summary>
    public IEnumerator<Wait> Fresh()
    {
        state = 0;
        return this;
    }

    public bool MoveNext()
    {
        switch (state)
        {
            case 0:
                state = 1;
                Current = step();
                return true;
            case 1:
                // The next round's task runs its first step inside this call and leaves the
                // steps waiting again; this round's task then ends.
                state = 2;
                owner.StartTask(Fresh());
                return false;
            default:
                return false;
        }
    }

    public void Reset() => state = 0;

    public void Dispose()
    {
    }
}
