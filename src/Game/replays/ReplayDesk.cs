using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Maths;
using OrbitRally.Game.Persistence;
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

    // The stored bests found unreadable, by scene: the bytes met, and whether a copy of them was kept.
    private readonly Dictionary<string, (byte[] Bytes, bool Copied)> setAside = new(StringComparer.Ordinal);
    private ReplayCursor? pending;

    // The player's random stream while a replay plays on one of its own: the next run draws
    // its seed from it as if no replay had been watched.
    private GameRandom? playerRandom;
    private bool holdingBack;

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

    /// <summary>The replay being watched in the window, or null.</summary>
    public ReplayViewer? Viewer { get; private set; }

    /// <summary>
    /// Plays <paramref name="replay"/> in its own planet scene, in place of the player's frames,
    /// on a store that forgets what the run writes; BACK leads to <paramref name="returnScene"/>.
    /// </summary>
    public ReplayViewer Watch(RunReplay replay, string returnScene)
    {
        if (Viewer is null)
        {
            Runtime.Preferences = new ReplayPreferences(Runtime.Preferences);
            playerRandom = Runtime.Random;
            Runtime.Random = new GameRandom(replay.Seed);
        }

        Runtime.Preferences.SetInt(PreferenceKeys.CharacterSelected, replay.Car);
        Viewer = new ReplayViewer(this, replay, returnScene);
        Runtime.FrameSource = Viewer;
        QueuePlayback(Viewer.Cursor);
        Runtime.Scenes.LoadScene(replay.Scene);
        return Viewer;
    }

    /// <summary>Watches the planet's kept best, if there is one this version can play.</summary>
    public ReplayViewer? WatchBest(string scene, string returnScene) =>
        PlayableBest(scene) is { } best ? Watch(best, returnScene) : null;

    /// <summary>
    /// The planet's kept best run, or null when it has none, it comes from another version, or it
    /// cannot be read. An unreadable one is set aside once a session: one warning, a copy of its
    /// bytes kept in the data directory, and the next best of the planet may take its place.
    /// </summary>
    public RunReplay? PlayableBest(string scene)
    {
        if (Shelf.File(scene) is not { } bytes || setAside.TryGetValue(scene, out var known) && known.Bytes == bytes)
        {
            return null;
        }

        try
        {
            var runs = ReplayFile.Read(bytes, GameVersion.Current);
            return runs is [var run] && run.Scene == scene
                ? run
                : throw ReplayBytes.Damaged($"it holds {runs.Count} runs, not the one run of {scene}");
        }
        catch (ReplayRefusedException refused) when (refused.FromAnotherVersion)
        {
            Runtime.Log.Log($"The kept best of {scene} {refused.Message}; it can be exported but not watched.");
            return null;
        }
        catch (ReplayRefusedException refused)
        {
            var keptAt = UnreadableBest.KeepAside(scene, bytes, SaveManager.RecoveryDirectory);
            setAside[scene] = (bytes, keptAt is not null);
            Runtime.Log.Warning(keptAt is null
                ? $"The kept best of {scene} {refused.Message}; the planet plays on without it. It stays in the database, as a copy of it could not be made."
                : $"The kept best of {scene} {refused.Message}; the planet plays on without it, and the next best takes its place. Its bytes are kept in {keptAt}");
            return null;
        }
    }

    /// <summary>Ends the replay: the player's frames and store come back, and the scene the replay was started from.</summary>
    public void StopWatching()
    {
        if (Viewer is not { } viewer)
        {
            return;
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
        Runtime.Scenes.LoadScene(viewer.ReturnScene);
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
            Runtime.Input.SetKey(Key.Escape, false);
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
        LastRun = run;
        if (KeepEveryRun)
        {
            kept.Add(run);
        }

        OfferToShelf(run);
    }

    private void OfferToShelf(RunReplay run)
    {
        // Only the run that set the planet's stored best goes on the shelf: a planet whose best
        // was set before replays were kept has none until a run beats it. An unreadable one
        // gives way once its bytes are kept elsewhere, whatever distance its row claims.
        if (Planets.BySceneName(run.Scene) is not { } planet || !(run.Distance > 0f)
            || run.Distance < Runtime.Preferences.GetFloat(planet.BestKey))
        {
            return;
        }

        if (Shelf.Distance(run.Scene) >= run.Distance && !(PlayableBest(run.Scene) is null && CopiedAside(run.Scene)))
        {
            return;
        }

        Shelf.Keep(run.Scene, run.Distance, ReplayFile.Write([run], GameVersion.Current));
    }

    private bool CopiedAside(string scene) =>
        setAside.TryGetValue(scene, out var known) && known.Copied && known.Bytes == Shelf.File(scene);
}
