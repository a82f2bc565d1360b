using OrbitRally.Engine.Core;

namespace OrbitRally.Tests.Driving;

/// <summary>
/// The frame steps a player's machine may give: steady monitor rates, and an uneven one with
/// the odd hitch. A rule measured in game time must come out the same under each of them.
/// </summary>
internal sealed class FramePace
{
    private readonly float steady;
    private readonly Random? jitter;

    private FramePace(float steady, Random? jitter)
    {
        this.steady = steady;
        this.jitter = jitter;
    }

    public static TheoryData<string> Names => new() { "30 Hz", "60 Hz", "144 Hz", "240 Hz", "jittery" };

    public static FramePace Named(string name) => name switch
    {
        "jittery" => new FramePace(0f, new Random(17)),
        _ => new FramePace(1f / int.Parse(name.Split(' ')[0]), null),
    };

    /// <summary>The next frame's length in seconds.</summary>
    public float Next()
    {
        if (jitter is null)
        {
            return steady;
        }

        // Mostly between 240 Hz and 20 Hz, with a hitch of a tenth of a second now and then.
        return jitter.Next(40) == 0 ? 0.1f : 1f / 240f + (float)jitter.NextDouble() * (1f / 20f - 1f / 240f);
    }

    /// <summary>Frames at this pace until <paramref name="seconds"/> of game time have passed, the last one cut to land on it.</summary>
    public void Play(GameRuntime runtime, double seconds)
    {
        var end = runtime.Time.Time + seconds;
        while (end - runtime.Time.Time > 1e-6)
        {
            runtime.Frame((float)Math.Min(Next(), end - runtime.Time.Time));
        }
    }

    /// <summary>Frames at this pace until the runtime has run one more physics step.</summary>
    public void PlayUntilPhysicsStep(GameRuntime runtime)
    {
        var steps = runtime.Time.PhysicsStepCount;
        while (runtime.Time.PhysicsStepCount == steps)
        {
            runtime.Frame(Next());
        }
    }
}
