using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Replays;

namespace OrbitRally.Desktop.Bot;

/// <summary>
/// Plays the runs of a replay file back to back, headless and as fast as the processor allows,
/// and tallies them as the bot's session tallied the runs it recorded: the same seed and the
/// same frames give the same summary.
/// </summary>
public sealed class ReplaySession
{
    private readonly GameRuntime runtime;
    private readonly ReplayDesk desk;

    /// <param name="runtime">A runtime with its session objects in place and no scene started yet.</param>
    public ReplaySession(GameRuntime runtime)
    {
        this.runtime = runtime;
        desk = runtime.FindFirst<ReplayDesk>() ?? throw new InvalidOperationException("The runtime has no replay desk.");
    }

    /// <summary>Where each run's playback ended, with the distance its frames reached, once <see cref="Run"/> is done.</summary>
    public IReadOnlyList<ReplayCursor> Cursors { get; private set; } = [];

    public BotSummary Run(IReadOnlyList<RunReplay> runs)
    {
        var total = 0;
        foreach (var run in runs)
        {
            total += run.Frames.Count;
        }

        var tally = new SessionTally(runtime);
        var meter = new SessionMeter(warmUpFrames: Math.Max(1, total / 5));
        var feed = new Feed(this, runs);
        Cursors = feed.Cursors;
        runtime.FrameSource = feed;
        try
        {
            new GameHost(runtime, new SteppedClock(SteppedClock.FrameSeconds), feed, tally, meter).Run();
        }
        finally
        {
            runtime.FrameSource = null;
        }

        return new BotSummary(tally.Result(), meter.Result());
    }

    private void Queue(ReplayCursor cursor)
    {
        // The replay drives the car it was recorded with; the store here lives only as long as the session.
        runtime.Preferences.SetInt(PreferenceKeys.CharacterSelected, cursor.Replay.Car);
        desk.QueuePlayback(cursor);
    }

    /// <summary>
    /// The file's frames in place of the host's: each host frame plays the next recorded one, and
    /// each run's scene is asked for as the session that recorded them asked for it.
    /// </summary>
    private sealed class Feed : IFramePlugin, IFrameSource
    {
        private readonly ReplaySession session;
        private readonly ReplayCursor[] cursors;
        private int playing;

        public Feed(ReplaySession session, IReadOnlyList<RunReplay> runs)
        {
            this.session = session;
            cursors = new ReplayCursor[runs.Count];
            for (var k = 0; k < runs.Count; k++)
            {
                cursors[k] = new ReplayCursor(runs[k]);
            }

            if (cursors.Length > 0)
            {
                session.Queue(cursors[0]);
                session.runtime.Scenes.Start(cursors[0].Replay.Scene);
                MovePastFinishedRuns();
            }
        }

        public IReadOnlyList<ReplayCursor> Cursors => cursors;

        public bool Finished => cursors.Length == 0 || (playing == cursors.Length - 1 && cursors[playing].Finished);

        public void BeforeFrame(GameRuntime runtime)
        {
            // The next run's scene was asked for before the last frame of this one, as the
            // session that recorded them asked for it: the switch comes at that frame's end.
            var cursor = cursors[playing];
            if (cursor.Played == cursor.Replay.Frames.Count - 1 && playing + 1 < cursors.Length)
            {
                HandOver();
            }
        }

        public void Run(GameRuntime runtime, float realDeltaSeconds) => cursors[playing].PlayNext(runtime);

        public void AfterFrame(GameRuntime runtime) => MovePastFinishedRuns();

        private void MovePastFinishedRuns()
        {
            while (cursors[playing].Finished && playing + 1 < cursors.Length)
            {
                // An empty run (a scene left before its first frame) hands over at once.
                if (cursors[playing].Replay.Frames.Count == 0)
                {
                    HandOver();
                }

                playing++;
            }
        }

        private void HandOver()
        {
            session.Queue(cursors[playing + 1]);
            session.runtime.Scenes.LoadScene(cursors[playing + 1].Replay.Scene);
        }
    }
}
