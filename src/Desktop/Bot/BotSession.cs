using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Gameplay.Bot;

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

    public const float FrameSeconds = SteppedClock.FrameSeconds;

    private readonly GameRuntime runtime;
    private readonly string sceneName;
    private readonly SteeringBot bot = new();

    /// <param name="runtime">A runtime whose active scene is the planet run to play.</param>
    /// <param name="sceneName">The planet run to start again after each game over.</param>
    public BotSession(GameRuntime runtime, string sceneName)
    {
        this.runtime = runtime;
        this.sceneName = sceneName;
    }

    /// <summary>Runs <paramref name="gameSeconds"/> of game time and returns what happened.</summary>
    public BotSummary Run(double gameSeconds)
    {
        var frames = (int)Math.Ceiling(gameSeconds / FrameSeconds);
        var tally = new SessionTally(runtime);
        var meter = new SessionMeter(warmUpFrames: Math.Max(1, frames / 5));
        new GameHost(runtime, new SteppedClock(FrameSeconds), new Driver(this, tally), tally, meter) { FrameLimit = frames }.Run();
        return new BotSummary(tally.Result(), meter.Result());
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

    /// <summary>The bot at the wheel before each frame; a while after each game over, the next run.</summary>
    private sealed class Driver(BotSession session, SessionTally tally) : IFramePlugin
    {
        public void BeforeFrame(GameRuntime runtime) => session.bot.Steer(runtime);

        public void AfterFrame(GameRuntime runtime)
        {
            if (tally.SecondsSinceGameOver >= RestartDelay)
            {
                session.PlayAgain();
                tally.GameOverHandled();
            }
        }
    }
}
