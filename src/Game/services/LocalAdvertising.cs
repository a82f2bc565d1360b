namespace OrbitRally.Game.Services;

/// <summary>
/// The ad client of a build without an advertising network: the "rewardedVideo" placement is as
/// ready as the settings say, and no other placement ever is.
/// </summary>
public sealed class LocalAdvertising : IAdvertising
{
    public const string RewardedVideo = "rewardedVideo";

    private readonly bool rewardedVideoReady;

    public LocalAdvertising(bool rewardedVideoReady)
    {
        this.rewardedVideoReady = rewardedVideoReady;
    }

    /// <summary>The game id of the last <see cref="Initialize"/>, or null before the first.</summary>
    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady(string placementId) => rewardedVideoReady && placementId == RewardedVideo;
}
