namespace OrbitRally.Game.Gameplay;

/// <summary>
/// The reward chest that a game over offers. The run only asks it to show itself, or not, as the
/// car burns out; what it grants and how is the chest's own business.
/// </summary>
public interface IGameOverChest
{
    /// <summary>Shows the closed chest when a reward can be offered now, hides it when not.</summary>
    void CheckAd();
}
