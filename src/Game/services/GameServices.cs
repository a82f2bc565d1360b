using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Services;

/// <summary>
/// Where components find the online services and the settings. The host installs the real
/// ones at start with <see cref="Use"/> or <see cref="UseLocal(GameSettings)"/>
/// and calls <see cref="Tick"/> once per frame; until then (tests, the headless host) the settings are
/// the defaults and the clients are the local ones, keeping scores in memory.
/// </summary>
public static class GameServices
{
    private static IGameServices? client;
    private static IAdvertising? advertising;

    public static GameSettings Settings { get; private set; } = new();

    public static IAdvertising Advertising => advertising ??= new LocalAdvertising(Settings.RewardedVideoReady);

    public static IGameServices Client => client ??= new LocalGameServices(LeaderboardStore.InMemory(), Settings.Leaderboards);

    /// <summary>Installs the settings and the two clients.</summary>
    public static void Use(GameSettings settings, IAdvertising advertisingClient, IGameServices gameServicesClient)
    {
        Settings = settings;
        advertising = advertisingClient;
        client = gameServicesClient;
    }

    /// <summary>Installs <paramref name="settings"/> with fresh local clients made from them, scores kept in memory.</summary>
    public static void UseLocal(GameSettings settings)
    {
        Settings = settings;
        advertising = null;
        client = null;
    }

    /// <summary>Delivers the game-services client's due events; the host calls it once per frame, before the engine's frame.</summary>
    public static void Tick() => client?.Tick();
}
