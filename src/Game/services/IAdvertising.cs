namespace OrbitRally.Game.Services;

/// <summary>The advertising service client the chests use.</summary>
public interface IAdvertising
{
    /// <summary>Starts the service for this game; <paramref name="testMode"/> asks for test adverts only.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Whether an advert for the placement can be shown now.</summary>
    bool IsReady(string placementId);
}
