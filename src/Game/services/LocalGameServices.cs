using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Services;

/// <summary>
/// The game-services client of a build without an online platform. It signs in a local player,
/// reports each initialisation complete on the next <see cref="Tick"/> (as a platform client
/// reports it on a later frame), and keeps each board's best score in a <see cref="LeaderboardStore"/>.
/// Scores submitted before initialisation completes are recorded all the same.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    /// <summary>The name the local player is signed in under.</summary>
    public const string LocalPlayerName = "Local Player";

    private readonly LeaderboardStore store;
    private readonly LeaderboardIds ids;
    private readonly TimeProvider clock;
    private readonly Dictionary<string, LocalLeaderboard> boards = new(StringComparer.Ordinal);
    private List<(Action<bool> Done, bool Recorded)> dueCallbacks = new();
    private List<(Action<bool> Done, bool Recorded)> runningCallbacks = new();
    private int pendingInitializations;

    public LocalGameServices(LeaderboardStore store, LeaderboardIds ids, TimeProvider? clock = null)
    {
        this.store = store;
        this.ids = ids;
        this.clock = clock ?? TimeProvider.System;
    }

    public event Action? InitializationComplete;

    /// <summary>True once an initialisation has completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The signed-in player, or null before an initialisation with automatic sign-in.</summary>
    public string? PlayerName { get; private set; }

    public bool CloudSavingEnabled { get; private set; }

    public bool AutoCloudLoad { get; private set; }

    public void Initialize(bool enableCloudSaving, bool autoSignIn, bool autoCloudLoad)
    {
        CloudSavingEnabled = enableCloudSaving;
        AutoCloudLoad = autoCloudLoad;
        if (autoSignIn)
        {
            PlayerName = LocalPlayerName;
        }

        pendingInitializations++;
    }

    public ILeaderboard Leaderboard(string internalId)
    {
        if (!boards.TryGetValue(internalId, out var board))
        {
            // A board the settings do not name still records its scores, under its own id.
            board = new LocalLeaderboard(this, internalId, ids.ForInternalId(internalId) ?? internalId);
            boards.Add(internalId, board);
        }

        return board;
    }

    public void ForgetBests()
    {
        store.Clear();
        foreach (var board in boards.Values)
        {
            board.Forget();
        }
    }

    public void Tick()
    {
        // Swap first: a callback that submits again is answered on the next tick, not this one.
        (dueCallbacks, runningCallbacks) = (runningCallbacks, dueCallbacks);
        foreach (var (done, recorded) in runningCallbacks)
        {
            done(recorded);
        }

        runningCallbacks.Clear();

        var completions = pendingInitializations;
        pendingInitializations = 0;
        for (var i = 0; i < completions; i++)
        {
            IsInitialized = true;
            InitializationComplete?.Invoke();
        }
    }

    // The store's writer keeps the score until it lands on disk, so a submission is always recorded.
    private bool Record(LocalLeaderboard board, long score)
    {
        store.Submit(board.InternalId, board.PlatformId, score, clock.GetUtcNow());
        return true;
    }

    private sealed class LocalLeaderboard : ILeaderboard
    {
        private readonly LocalGameServices owner;

        public LocalLeaderboard(LocalGameServices owner, string internalId, string platformId)
        {
            this.owner = owner;
            InternalId = internalId;
            PlatformId = platformId;
            BestSubmitted = owner.store.Best(internalId);
        }

        public string InternalId { get; }

        public string PlatformId { get; }

        public long? BestSubmitted { get; private set; }

        public void Forget() => BestSubmitted = null;

        public void SubmitScore(long score, Action<bool>? done = null)
        {
            var recorded = owner.Record(this, score);
            if (recorded && (BestSubmitted is null || score > BestSubmitted))
            {
                BestSubmitted = score;
            }

            if (done is not null)
            {
                owner.dueCallbacks.Add((done, recorded));
            }
        }
    }
}
