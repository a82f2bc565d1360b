namespace OrbitRally.Game.Settings;

/// <summary>
/// Every value the build configures rather than the code. The values themselves live in the
/// shipped settings file; here the texts are empty, so a missing file leaves the services
/// unconfigured (and says so) rather than pointing at addresses baked into the code. The shipped
/// <c>orbit-rally.settings.json</c> carries these same values; <see cref="GameSettingsLoader"/>
/// reads it and the player's override on top.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The advertising service's identifier of this game.</summary>
    public string AdvertisingGameId { get; init; } = "";

    /// <summary>Whether the local ad client reports the "rewardedVideo" placement as ready.</summary>
    public bool RewardedVideoReady { get; init; } = true;

    /// <summary>The page the connectivity check fetches: an absolute http or https address.</summary>
    public string ProbeAddress { get; init; } = "";

    /// <summary>Text the probe page carries within its first 80 characters; compared case-sensitively.</summary>
    public string ProbeMarker { get; init; } = "";

    /// <summary>Seconds the whole probe exchange may take, reading included; above 0 and at most 100.</summary>
    public double ProbeTimeoutSeconds { get; init; } = 5;

    /// <summary>The platform's id of each leaderboard.</summary>
    public LeaderboardIds Leaderboards { get; init; } = new();

    /// <summary>The web pages the menus open in the browser.</summary>
    public WebLinks Links { get; init; } = new();
}

/// <summary>The online platform's id of each of the six planet leaderboards.</summary>
public sealed record LeaderboardIds
{
    public string HighScoreEarth { get; init; } = "";

    public string HighScoreMoon { get; init; } = "";

    public string HighScoreNeptune { get; init; } = "";

    public string HighScoreMars { get; init; } = "";

    public string HighScoreVenus { get; init; } = "";

    public string HighScoreJupiter { get; init; } = "";

    /// <summary>The platform id of a board known by its internal id ("HighScoreEarth" …), or null for an unknown one.</summary>
    public string? ForInternalId(string internalId) => internalId switch
    {
        "HighScoreEarth" => HighScoreEarth,
        "HighScoreMoon" => HighScoreMoon,
        "HighScoreNeptune" => HighScoreNeptune,
        "HighScoreMars" => HighScoreMars,
        "HighScoreVenus" => HighScoreVenus,
        "HighScoreJupiter" => HighScoreJupiter,
        _ => null,
    };
}

/// <summary>The five outside pages: absolute http or https URLs.</summary>
public sealed record WebLinks
{
    public string PrivacyPolicy { get; init; } = "";

    /// <summary>The studio's page on the Instagram photo network.</summary>
    public string PhotoNetwork { get; init; } = "";

    /// <summary>The studio's page on Facebook.</summary>
    public string SocialNetwork { get; init; } = "";

    /// <summary>The store page of the studio's game Vostrel.</summary>
    public string VostrelStore { get; init; } = "";

    /// <summary>The English store page of the studio's game Kelmaro.</summary>
    public string KelmaroStore { get; init; } = "";
}
