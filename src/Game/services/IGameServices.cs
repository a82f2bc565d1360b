namespace OrbitRally.Game.Services;

/// <summary>The game-services client: sign-in and the online leaderboards.</summary>
public interface IGameServices
{
    /// <summary>Raised on the main thread, from <see cref="Tick"/>, once for each completed <see cref="Initialize"/>.</summary>
    event Action? InitializationComplete;

    /// <summary>Starts the client and signs the player in; completion is reported later through <see cref="InitializationComplete"/>.</summary>
    void Initialize(bool enableCloudSaving, bool autoSignIn, bool autoCloudLoad);

    /// <summary>The board known to the game by <paramref name="internalId"/> ("HighScoreEarth" …).</summary>
    ILeaderboard Leaderboard(string internalId);

    /// <summary>
    /// Forgets the bests this device has recorded, as a reset of progress asks; an online
    /// platform's boards keep what they were sent.
    /// </summary>
    void ForgetBests()
    {
    }

    /// <summary>Delivers the events and callbacks that are due. The host calls it once per frame, before the engine's frame.</summary>
    void Tick();
}

/// <summary>One online leaderboard.</summary>
public interface ILeaderboard
{
    string InternalId { get; }

    /// <summary>The board's id on the online platform.</summary>
    string PlatformId { get; }

    /// <summary>The best score submitted to this board from this device, or null when none was.</summary>
    long? BestSubmitted { get; }

    /// <summary>Submits a score; <paramref name="done"/>, if given, is called on a later tick with whether it was recorded.</summary>
    void SubmitScore(long score, Action<bool>? done = null);
}
