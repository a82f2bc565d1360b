using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Services;

/// <summary>
/// The reward chest on the game-over panel: offered only while a rewarded advert is ready;
/// opening it grants 50 to 99 diamonds to the saved balance at once.
/// </summary>
public sealed class adManager : Component, IGameOverChest
{
    private const string RewardedPlacement = "rewardedVideo";

    public SceneObject? chestClosed;
    public SceneObject? chestOpened;
    public Text? DiamondText;

    private bool Reward;
    private int gems;
    private int shownGems = -1;
    private int? grantedBefore;

    /// <summary>What this chest has granted since it was set up, or null while it is closed.</summary>
    public int? Granted => Reward ? gems : null;

    /// <summary>
    /// Opens this chest on a game-over panel built again after its run's replay, as the grant of
    /// <paramref name="amount"/> made there left it: those diamonds were added then, not again now.
    /// </summary>
    public void ShowGrantedBefore(int amount) => grantedBefore = amount;

    protected override void OnSetUp()
    {
        GameServices.Advertising.Initialize(GameServices.Settings.AdvertisingGameId, false);
        Reward = grantedBefore is not null;
        gems = grantedBefore ?? 0;
    }

    /// <summary>Shows the closed chest when the rewarded placement is ready, hides it when it is not.</summary>
    public void CheckAd() => chestClosed?.SetActive(GameServices.Advertising.IsReady(RewardedPlacement));

    public void ShowAds()
    {
        gems = Runtime.Random.Range(50, 100);
        SceneServices.AddDiamonds(this, gems);
        Reward = true;
    }

    protected override void OnFrame()
    {
        if (!Reward)
        {
            return;
        }

        chestClosed?.SetActive(false);
        chestOpened?.SetActive(true);
        // The amount text is rebuilt only when a new grant changes it.
        if (DiamondText is not null && gems != shownGems)
        {
            shownGems = gems;
            DiamondText.Content = gems.ToString(CultureInfo.InvariantCulture);
        }
    }
}
