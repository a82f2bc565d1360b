using OrbitRally.Engine.Core;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Game.Replays;

/// <summary>
/// The session's replays, kept beside the save manager for the whole session: the run just
/// played, every run when the session records to a file, the best run of each planet on the
/// shelf, and the replay the next planet scene is to play back.
/// </summary>
public sealed class ReplayDesk : Component
{
    private readonly List<RunReplay> kept = new();
    private ReplayCursor? pending;

    /// <summary>Keep every finished run (a session recorded to a file), not only the last and the best.</summary>
    public bool KeepEveryRun { get; set; }

    /// <summary>Every run finished so far, when <see cref="KeepEveryRun"/> is set.</summary>
    public IReadOnlyList<RunReplay> KeptRuns => kept;

    /// <summary>The run finished last.</summary>
    public RunReplay? LastRun { get; private set; }

    /// <summary>Where each planet's best run is kept.</summary>
    public IBestReplays Shelf { get; set; } = new MemoryBestReplays();

    /// <summary>The next planet scene to go live plays <paramref name="cursor"/>'s replay back instead of being played.</summary>
    public void QueuePlayback(ReplayCursor cursor) => pending = cursor;

    /// <summary>True while a planet scene about to be built is to play a replay back.</summary>
    public bool PlaybackQueued => pending is not null;

    /// <summary>The run being recorded now, if a planet run is live and being played.</summary>
    public RunReplay? LiveRecording => Runtime.FindFirst<RunRecorder>()?.Recording;

    /// <summary>Every finished run kept so far and the one still going: what a recorded session writes to its file.</summary>
    public List<RunReplay> RunsSoFar()
    {
        var runs = new List<RunReplay>(kept);
        if (LiveRecording is { } live)
        {
            runs.Add(live);
        }

        return runs;
    }

    internal ReplayCursor? TakePending()
    {
        var cursor = pending;
        pending = null;
        return cursor;
    }

    internal void RunFinished(RunReplay run)
    {
        LastRun = run;
        if (KeepEveryRun)
        {
            kept.Add(run);
        }

        // Only the run that set the planet's stored best goes on the shelf: a planet whose best
        // was set before replays were kept has none until a run beats it.
        if (Planets.BySceneName(run.Scene) is { } planet && run.Distance > 0f
            && run.Distance >= Runtime.Preferences.GetFloat(planet.BestKey)
            && !(Shelf.Distance(run.Scene) >= run.Distance))
        {
            Shelf.Keep(run.Scene, run.Distance, ReplayFile.Write([run], GameVersion.Current));
        }
    }
}
