using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Desktop.Bot;

/// <summary>
/// Watches a session of planet runs frame by frame and keeps the tallies of its summary: runs,
/// meteors, hits, diamonds, the crowd of bodies, the bests. The bot's session and a replay of it
/// watch the same way, so their summaries can be compared field by field.
/// </summary>
public sealed class SessionTally : IFramePlugin
{
    private readonly GameRuntime runtime;
    private readonly List<meteorCol> meteors = new(256);
    private HashSet<meteorCol> meteorsBefore = new(1024, ReferenceEqualityComparer.Instance);
    private HashSet<meteorCol> meteorsNow = new(1024, ReferenceEqualityComparer.Instance);
    private readonly double startTime;
    private readonly long startSteps;

    private car1Destroyed? currentRun;
    private int livesSeen;
    private int diamondsSeen = -1;
    private double gameOverAt = double.NaN;

    private int frames;
    private int runs;
    private int meteorsSpawned;
    private int hits;
    private int diamondsPicked;
    private int peakBodies;

    public SessionTally(GameRuntime runtime)
    {
        this.runtime = runtime;
        startTime = runtime.Time.Time;
        startSteps = runtime.Time.PhysicsStepCount;
    }

    /// <summary>Game seconds since the current run's game over; NaN while it is live.</summary>
    public double SecondsSinceGameOver => runtime.Time.Time - gameOverAt;

    /// <summary>Counts the meteors the coming frame starts with that the frame before did not.</summary>
    public void BeforeFrame(GameRuntime runtime)
    {
        // A landed rock's object is renewed as a later meteor, so a meteor is new when it was
        // not there a frame ago, not when its object was never seen.
        runtime.FindAll(meteors);
        (meteorsBefore, meteorsNow) = (meteorsNow, meteorsBefore);
        meteorsNow.Clear();
        for (var i = 0; i < meteors.Count; i++)
        {
            meteorsNow.Add(meteors[i]);
            if (!meteorsBefore.Contains(meteors[i]))
            {
                meteorsSpawned++;
            }
        }
    }

    /// <summary>Takes in what the frame just run changed.</summary>
    public void AfterFrame(GameRuntime runtime)
    {
        frames++;
        peakBodies = Math.Max(peakBodies, runtime.Physics.BodyCount);

        // The instance outlives its runtime; only a run of this session counts.
        if (car1Destroyed.Instance is { } run && run != currentRun && run.Runtime == runtime)
        {
            currentRun = run;
            livesSeen = run.lives;
            gameOverAt = double.NaN;
            runs++;
        }

        if (currentRun is { } live && live.lives < livesSeen)
        {
            hits += livesSeen - live.lives;
            livesSeen = live.lives;
        }

        if (SaveManager.Instance is { } save)
        {
            var balance = save.state.Diamonds;
            if (diamondsSeen >= 0 && balance > diamondsSeen)
            {
                diamondsPicked += balance - diamondsSeen;
            }

            diamondsSeen = balance;
        }

        if (currentRun is { isDeadcheck: true } && double.IsNaN(gameOverAt))
        {
            gameOverAt = runtime.Time.Time;
        }
    }

    /// <summary>The current run's game over has been dealt with (the next run is on its way).</summary>
    public void GameOverHandled() => gameOverAt = double.PositiveInfinity;

    public BotTally Result() => new(
        GameSeconds: runtime.Time.Time - startTime,
        Frames: frames,
        PhysicsSteps: runtime.Time.PhysicsStepCount - startSteps,
        Runs: runs,
        MeteorsSpawned: meteorsSpawned,
        Hits: hits,
        DiamondsPicked: diamondsPicked,
        BestDistances: BestDistances(),
        PeakLiveBodies: peakBodies);

    private IReadOnlyList<KeyValuePair<string, float>> BestDistances()
    {
        var bests = new KeyValuePair<string, float>[Planets.All.Count];
        for (var i = 0; i < bests.Length; i++)
        {
            bests[i] = new(Planets.All[i].Name, runtime.Preferences.GetFloat(Planets.All[i].BestKey));
        }

        return bests;
    }
}
