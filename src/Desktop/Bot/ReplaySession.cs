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

        var warmUpFrames = Math.Max(1, total / 5);
        var tally = new SessionTally(runtime);
        var meter = new SessionMeter(runtime);
        var played = 0;
        var cursors = new ReplayCursor[runs.Count];
        for (var k = 0; k < runs.Count; k++)
        {
            cursors[k] = new ReplayCursor(runs[k]);
        }

        Cursors = cursors;

        for (var k = 0; k < runs.Count; k++)
        {
            var cursor = cursors[k];
            if (k == 0)
            {
                Queue(cursor);
                runtime.Scenes.Start(cursor.Replay.Scene);
            }

            // A signal ends a long file's playback between frames, as it ends the bot's session.
            if (ExitSignals.Requested)
            {
                break;
            }

            while (!cursor.Finished && !ExitSignals.Requested)
            {
                // The next run's scene was asked for before the last frame of this one, as the
                // session that recorded them asked for it: the switch comes at that frame's end.
                if (cursor.Played == cursor.Replay.Frames.Count - 1 && k + 1 < runs.Count)
                {
                    Queue(cursors[k + 1]);
                    runtime.Scenes.LoadScene(runs[k + 1].Scene);
                }

                tally.BeforeFrame();
                meter.BeforeFrame();
                cursor.PlayNext(runtime);
                meter.AfterFrame(played++ >= warmUpFrames);
                tally.AfterFrame();
            }

            if (k + 1 < runs.Count && cursor.Replay.Frames.Count == 0)
            {
                // An empty run (a scene left before its first frame) hands over at once.
                Queue(cursors[k + 1]);
                runtime.Scenes.LoadScene(runs[k + 1].Scene);
            }
        }

        return new BotSummary(tally.Result(), meter.Result());
    }

    private void Queue(ReplayCursor cursor)
    {
        // The replay drives the car it was recorded with; the store here lives only as long as the session.
        runtime.Preferences.SetInt(PreferenceKeys.CharacterSelected, cursor.Replay.Car);
        desk.QueuePlayback(cursor);
    }
}
