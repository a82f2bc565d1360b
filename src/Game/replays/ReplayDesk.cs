using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Maths;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Services;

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

    // The run before last, no longer anyone's: the next run records into its room. A run's room
    // is made for ten minutes, several hundred kilobytes, and a new one every run (and a trimmed
    // copy at its end) filled the large-object heap until a full collection came.
    private RunReplay? spareRoom;

    // The shelf's file read last, and the run it held; the same for the daily bests.
    private (byte[]? File, RunReplay? Run) bestRead;
    private (byte[]? File, RunReplay? Run) dailyRead;

    // The player's random stream while a replay plays on one of its own: the next run draws
    // its seed from it as if no replay had been watched.
    private GameRandom? playerRandom;
    private bool holdingBack;

    // The game-over panel a replay was left for, until its planet scene is built to show it.
    private RunOutcome? outcomeToShow;

    /// <summary>Keep every finished run (a session recorded to a file), not only the last and the best.</summary>
    public bool KeepEveryRun { get; set; }

    /// <summary>Every run finished so far, when <see cref="KeepEveryRun"/> is set.</summary>
    public IReadOnlyList<RunReplay> KeptRuns => kept;

    /// <summary>The run finished last.</summary>
    public RunReplay? LastRun { get; private set; }

    /// <summary>Where each planet's best run is kept.</summary>
    public IBestReplays Shelf { get; set; } = new MemoryBestReplays();

    /// <summary>Each day's best daily run.</summary>
    public IDailyBests Daily { get; set; } = new MemoryDailyBests();

    /// <summary>The clock whose UTC date gives the daily sky; tests and <c>--daily</c> fix it.</summary>
    public TimeProvider Clock { get; set; } = WallClock.Provider;

    /// <summary>Today's daily sky, by <see cref="Clock"/>.</summary>
    public DateOnly Today => DailySky.Today(Clock);

    /// <summary>
    /// True once DAILY was chosen: Earth runs are daily runs (a restart or a new run from its game
    /// over too) until a planet is chosen with its own PLAY.
    /// </summary>
    public bool DailyChosen { get; set; }

    /// <summary>The day a run of <paramref name="scene"/> built now belongs to, or null for an ordinary run; read once, as the run is built.</summary>
    public DateOnly? DayForNewRun(string scene) =>
        DailyChosen && !PlaybackQueued && RivalFor(scene) is null && scene == Planets.Earth.SceneName ? Today : null;

    /// <summary>
    /// A run from a file being raced: runs of its planet play on its seed with its path as the
    /// ghost (a restart too) until a planet or DAILY is chosen on the planet selection.
    /// </summary>
    public RunReplay? Rival { get; set; }

    /// <summary>The rival of a run of <paramref name="scene"/> built now, or null.</summary>
    public RunReplay? RivalFor(string scene) => !PlaybackQueued && Rival is { } rival && rival.Scene == scene ? rival : null;

    /// <summary>A file offered to the player (dropped on the window, or <c>--race</c>), waiting for the planet selection to ask WATCH or RACE.</summary>
    public ReplayOffer? Offer { get; private set; }

    /// <summary>Where EXPORT writes replay files; null when the player has no folder for them.</summary>
    public string? ExportFolder { get; set; }

    /// <summary>Offers <paramref name="run"/> of the file <paramref name="fileName"/>: the planet selection opens and asks WATCH or RACE.</summary>
    public void OfferFile(string fileName, RunReplay run)
    {
        Offer = new ReplayOffer(fileName, run);
        Release();
        Runtime.Scenes.LoadScene(WatchReplay.ReturnScene);
    }

    /// <summary>The offer waiting, taken by the screen that asks about it.</summary>
    public ReplayOffer? TakeOffer()
    {
        var offer = Offer;
        Offer = null;
        return offer;
    }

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

    /// <summary>The replay being watched in the window, or null.</summary>
    public ReplayViewer? Viewer { get; private set; }

    /// <summary>
    /// Plays <paramref name="replay"/> in its own planet scene, in place of the player's frames,
    /// on a store that forgets what the run writes; BACK leads to <paramref name="returnScene"/>.
    /// </summary>
    public ReplayViewer Watch(RunReplay replay, string returnScene) => Watch(replay, returnScene, null);

    /// <summary>Plays the run of a game-over panel; BACK shows that panel again, as <paramref name="outcome"/> says it was.</summary>
    public ReplayViewer Watch(RunOutcome outcome) => Watch(outcome.Run, outcome.Run.Scene, outcome);

    private ReplayViewer Watch(RunReplay replay, string returnScene, RunOutcome? outcome)
    {
        outcomeToShow = null;
        if (Viewer is null)
        {
            Runtime.Preferences = new ReplayPreferences(Runtime.Preferences);
            playerRandom = Runtime.Random;
            Runtime.Random = new GameRandom(replay.Seed);
        }

        Runtime.Preferences.SetInt(PreferenceKeys.CharacterSelected, replay.Car);
        Viewer = new ReplayViewer(this, replay, returnScene, outcome);
        Runtime.FrameSource = Viewer;
        QueuePlayback(Viewer.Cursor);
        Runtime.Scenes.LoadScene(replay.Scene);
        return Viewer;
    }

    /// <summary>Watches the planet's kept best, if there is one this version can play.</summary>
    public ReplayViewer? WatchBest(string scene, string returnScene) =>
        PlayableBest(scene) is { } best ? Watch(best, returnScene) : null;

    /// <summary>The planet's kept best run, or null when it has none or it comes from another version.</summary>
    public RunReplay? PlayableBest(string scene) =>
        ReadOnce(Shelf.File(scene), ref bestRead, $"The kept best of {scene}", "it can be exported but not watched");

    /// <summary>The day's best daily run, the ghost of that day's runs; null when it has none this version can play.</summary>
    public RunReplay? PlayableDailyBest(DateOnly day) =>
        ReadOnce(Daily.File(day), ref dailyRead, $"The daily best of {DailySky.Text(day)}", "it is no ghost");

    // Every run's ghost asks for it: the file is read once, not at each run, where its frames
    // filled the large-object heap. Nothing changes a replay once read. The store leaves out a
    // stored best it cannot read as it opens: what reaches the desk is sound, or of another version.
    private RunReplay? ReadOnce(byte[]? bytes, ref (byte[]? File, RunReplay? Run) read, string what, string consequence)
    {
        if (bytes is null)
        {
            return null;
        }

        if (ReferenceEquals(bytes, read.File))
        {
            return read.Run;
        }

        try
        {
            var best = ReplayFile.Read(bytes, GameVersion.Current) is [var run] ? run : null;
            read = (bytes, best);
            return best;
        }
        catch (ReplayRefusedException refused)
        {
            Runtime.Log.Log($"{what} {refused.Message}; {consequence}.");
            return null;
        }
    }

    /// <summary>Ends the replay: the player's frames and store come back, and the scene (or the game-over panel) the replay was started from.</summary>
    public void StopWatching()
    {
        if (Release() is { } viewer)
        {
            outcomeToShow = viewer.Outcome;
            Runtime.Scenes.LoadScene(viewer.ReturnScene);
        }
    }

    /// <summary>The game-over panel that <paramref name="scene"/>, built now, is to show again instead of a run; taken once.</summary>
    public RunOutcome? TakeOutcomeToShow(string scene)
    {
        var outcome = outcomeToShow;
        outcomeToShow = null;
        return outcome?.Run.Scene == scene ? outcome : null;
    }

    // Ends the replay without leading anywhere yet; the viewer that was watched, or null.
    private ReplayViewer? Release()
    {
        if (Viewer is not { } viewer)
        {
            return null;
        }

        Viewer = null;
        pending = null;
        holdingBack = Runtime.Input.IsDown(Key.Escape);
        Runtime.FrameSource = null;
        Runtime.Time.TimeScale = 1f;
        if (Runtime.Preferences is ReplayPreferences overlay)
        {
            Runtime.Preferences = overlay.Player;
        }

        if (playerRandom is not null)
        {
            Runtime.Random = playerRandom;
            playerRandom = null;
        }

        // The replayed run's pickups went into the record in memory; the stored one never saw them.
        SaveManager.Instance?.Load();
        return viewer;
    }

    /// <summary>At the end of the session: a live run that set its planet's best is kept like a finished one.</summary>
    public void SessionEnding()
    {
        if (Viewer is null && LiveRecording is { } live)
        {
            OfferToShelf(live);
        }
    }

    protected override void OnFrame()
    {
        // Escape left the replay; held on, it must not go on to leave the screen it led back to.
        if (holdingBack)
        {
            holdingBack = Runtime.Input.IsDown(Key.Escape);
            Runtime.Input.Consume(Key.Escape);
        }
    }

    internal ReplayCursor? TakePending()
    {
        var cursor = pending;
        pending = null;
        return cursor;
    }

    internal void RunFinished(RunReplay run)
    {
        if (KeepEveryRun)
        {
            // Kept to the end of the session: it gives back the room it did not use.
            run.TrimExcess();
            kept.Add(run);
        }
        else if (LastRun is { } before && !kept.Contains(before))
        {
            spareRoom = before;
        }

        LastRun = run;
        OfferToShelf(run);
    }

    /// <summary>A new recording in the room of the run before last, or null when there is none.</summary>
    internal RunReplay? RecordingInSpareRoom(string scene, int car, int seed, DateOnly? day)
    {
        var room = spareRoom;
        spareRoom = null;
        return room?.InRoomOf(scene, car, seed, day);
    }

    private void OfferToShelf(RunReplay run)
    {
        // Any daily run marks its day played (the streak), even one of no distance; the day keeps its best.
        if (run.Day is { } day && !(Daily.Distance(day) >= run.Distance))
        {
            Daily.Keep(day, run.Distance, ReplayFile.Write([run], GameVersion.Current));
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
