using System.Diagnostics;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Gameplay.Bot;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Desktop.Bot;

/// <summary>
/// Plays a started planet run unattended for a stretch of game time in fixed 1/60 s frames: the
/// steering bot drives, each game over is followed by a new run on the same planet, and the
/// session keeps the tallies for its summary.
/// </summary>
public sealed class BotSession
{
    /// <summary>Game seconds the game-over panel stays up before the bot starts the next run.</summary>
    public const float RestartDelay = 2f;

    public const float FrameSeconds = 1f / 60f;

    private static readonly (string Planet, string Key)[] BestKeys =
    {
        ("Earth", PreferenceKeys.BestOnEarth),
        ("Moon", PreferenceKeys.BestOnMoon),
        ("Neptune", PreferenceKeys.BestOnNeptune),
        ("Mars", PreferenceKeys.BestOnMars),
        ("Venus", PreferenceKeys.BestOnVenus),
        ("Jupiter", PreferenceKeys.BestOnJupiter),
    };

    private readonly GameRuntime runtime;
    private readonly string sceneName;
    private readonly SteeringBot bot = new();
    private readonly HashSet<meteorCol> seenMeteors = new(1024, ReferenceEqualityComparer.Instance);

    private car1Destroyed? currentRun;
    private int livesSeen;
    private int diamondsSeen = -1;
    private double gameOverAt = double.NaN;
    private int switchesSeen;

    private int runs;
    private int meteorsSpawned;
    private int hits;
    private int diamondsPicked;
    private int peakBodies;

    /// <param name="runtime">A runtime whose active scene is the planet run to play.</param>
    /// <param name="sceneName">The planet run to start again after each game over.</param>
    public BotSession(GameRuntime runtime, string sceneName)
    {
        this.runtime = runtime;
        this.sceneName = sceneName;
        switchesSeen = runtime.Scenes.SwitchCount;
    }

    /// <summary>Runs <paramref name="gameSeconds"/> of game time and returns what happened.</summary>
    public BotSummary Run(double gameSeconds)
    {
        var frames = (int)Math.Ceiling(gameSeconds / FrameSeconds);
        var warmUpFrames = Math.Max(1, frames / 5);
        var startTime = runtime.Time.Time;
        var startSteps = runtime.Time.PhysicsStepCount;
        var gc0 = GC.CollectionCount(0);
        var gc1 = GC.CollectionCount(1);
        var gc2 = GC.CollectionCount(2);
        long steadyBytes = 0;
        var steadyFrames = 0;
        var clock = Stopwatch.StartNew();

        for (var frame = 0; frame < frames && !ExitSignals.Requested; frame++)
        {
            bot.Steer(runtime);
            CountNewMeteors();

            var switches = runtime.Scenes.SwitchCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Frame(FrameSeconds);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // Building a new run is loading, not steady play; those frames stay out of the figure.
            if (frame >= warmUpFrames && runtime.Scenes.SwitchCount == switches)
            {
                steadyBytes += allocated;
                steadyFrames++;
            }

            Tally();
        }

        clock.Stop();
        var tally = new BotTally(
            GameSeconds: runtime.Time.Time - startTime,
            Frames: frames,
            PhysicsSteps: runtime.Time.PhysicsStepCount - startSteps,
            Runs: runs,
            MeteorsSpawned: meteorsSpawned,
            Hits: hits,
            DiamondsPicked: diamondsPicked,
            BestDistances: BestDistances(),
            PeakLiveBodies: peakBodies);
        var timing = new BotTiming(
            WallSeconds: clock.Elapsed.TotalSeconds,
            Gen0Collections: GC.CollectionCount(0) - gc0,
            Gen1Collections: GC.CollectionCount(1) - gc1,
            Gen2Collections: GC.CollectionCount(2) - gc2,
            SteadyFrames: steadyFrames,
            SteadyBytesPerFrame: steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames);
        return new BotSummary(tally, timing);
    }

    private void CountNewMeteors()
    {
        var meteors = bot.Meteors;
        for (var i = 0; i < meteors.Count; i++)
        {
            if (seenMeteors.Add(meteors[i]))
            {
                meteorsSpawned++;
            }
        }
    }

    private void Tally()
    {
        if (runtime.Scenes.SwitchCount != switchesSeen)
        {
            // The old run's meteors are gone with its scene.
            switchesSeen = runtime.Scenes.SwitchCount;
            seenMeteors.Clear();
        }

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

        if (currentRun is { isDeadcheck: true })
        {
            if (double.IsNaN(gameOverAt))
            {
                gameOverAt = runtime.Time.Time;
            }
            else if (runtime.Time.Time - gameOverAt >= RestartDelay)
            {
                PlayAgain();
                gameOverAt = double.PositiveInfinity;
            }
        }
    }

    // The panel's own button leads back to Earth; any other planet is simply loaded again.
    private void PlayAgain()
    {
        if (sceneName == Planets.Earth.SceneName && runtime.FindFirst<playAgain>() is { } again)
        {
            again.PlayAgain();
        }
        else
        {
            runtime.Scenes.LoadScene(sceneName);
        }
    }

    private IReadOnlyList<KeyValuePair<string, float>> BestDistances()
    {
        var bests = new KeyValuePair<string, float>[BestKeys.Length];
        for (var i = 0; i < BestKeys.Length; i++)
        {
            bests[i] = new(BestKeys[i].Planet, runtime.Preferences.GetFloat(BestKeys[i].Key));
        }

        return bests;
    }
}
