/*
 * Exercises the reward chest in a bare scene with two panels and a label: when the closed chest is
 * offered, how much a press grants, and when the result is stored and shown. ChestWorld builds the
 * scene and steps it once; the tests then call CheckAd and ShowAds directly. A grant reaches the
 * store within the call, whereas the panels change when the next frame is stepped, and the asserts
 * rely on that order.
 */
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Services;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Run;

public class RewardChestTests
{
    [Fact]
    public void SetUpStartsTheAdvertisingServiceOutOfTestMode()
    {
        var ads = new LocalAdvertising(true);
        using var world = ChestWorld(ads);

        Assert.Equal(new GameSettings().AdvertisingGameId, ads.GameId);
        Assert.False(ads.TestMode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CheckAdOffersTheClosedChestOnlyWhileTheAdvertIsReady(bool ready)
    {
        using var world = ChestWorld(new LocalAdvertising(ready));
        var chest = world.Runtime.FindFirst<adManager>()!;
        // Starts the panel in the opposite state, so CheckAd has to show it when the advert is
        // ready and hide it when not; a call that did nothing would fail both cases.
        chest.chestClosed!.SetActive(!ready);

        chest.CheckAd();
        world.Frames(1);

        Assert.Equal(ready, chest.chestClosed.ActiveSelf);
        Assert.False(chest.chestOpened!.ActiveSelf);
        Assert.Empty(world.Log.Lines);
    }

    [Fact]
    public void GrantsRunFromFiftyToNinetyNineAndEachIsStoredAtOnce()
    {
        using var world = ChestWorld(new LocalAdvertising(true), seed: 7);
        var chest = world.Runtime.FindFirst<adManager>()!;
        var seen = new HashSet<int>();

        for (var grant = 0; grant < 2000; grant++)
        {
            var before = SaveManager.Instance.state.Diamonds;
            chest.ShowAds();
            var amount = SaveManager.Instance.state.Diamonds - before;
            Assert.InRange(amount, 50, 99);
            Assert.Equal(before + amount, StoredBalance(world));
            seen.Add(amount);
        }

        Assert.Contains(50, seen);
        Assert.Contains(99, seen);
        // The amounts all lie within 50 to 99, so 50 distinct ones mean that each value came up.
        // With an even draw, a given value is missing from 2000 grants with a chance of 0.98 to
        // the power 2000, about 3 in 10^18.
        Assert.Equal(50, seen.Count);
    }

    [Fact]
    public void TheGrantIsStoredBeforeTheOpenChestShowsAndTwoPressesMakeTwoGrants()
    {
        using var world = ChestWorld(new LocalAdvertising(true));
        var chest = world.Runtime.FindFirst<adManager>()!;
        chest.CheckAd();
        world.Frames(1);

        chest.ShowAds();
        var first = SaveManager.Instance.state.Diamonds - 99;
        chest.ShowAds();
        // A fresh save holds 99. Grants of 60 and 75, say, leave 234, so the second is 234 - 99 -
        // 60 = 75, and the label later shows that 75, not the sum.
        var second = SaveManager.Instance.state.Diamonds - 99 - first;

        Assert.Equal(99 + first + second, StoredBalance(world));
        Assert.True(chest.chestClosed!.ActiveSelf);
        Assert.False(chest.chestOpened!.ActiveSelf);

        world.Frames(1);
        Assert.False(chest.chestClosed.ActiveSelf);
        Assert.True(chest.chestOpened.ActiveSelf);
        Assert.Equal(second.ToString(), chest.DiamondText!.Content);

        // The open chest stays open, even if the panel asks again.
        chest.CheckAd();
        world.Frames(1);
        Assert.False(chest.chestClosed.ActiveSelf);
        Assert.True(chest.chestOpened.ActiveSelf);
    }

    [Fact]
    public void WithoutASaveManagerTheGrantIsReportedAndTheChestStillOpens()
    {
        using var world = ChestWorld(new LocalAdvertising(true), withSaveManager: false);
        var chest = world.Runtime.FindFirst<adManager>()!;

        chest.ShowAds();
        world.Frames(1);

        // The log was cleared during setup, so this one warning comes from the grant or the frame
        // after it.
        Assert.Single(world.Warnings);
        Assert.True(chest.chestOpened!.ActiveSelf);
        Assert.False(world.Store.HasKey(PreferenceKeys.Save));
    }

    private static RunWorld ChestWorld(IAdvertising ads, int seed = 1, bool withSaveManager = true)
    {
        var world = RunWorld.Start(
            scene =>
            {
                if (withSaveManager)
                {
                    RunWorld.AddSaveManager(scene);
                }

                var chest = scene.CreateObject("Chest").AddComponent<adManager>();
                chest.chestClosed = RunParts.Panel(scene, "ChestClosed");
                chest.chestOpened = RunParts.Panel(scene, "ChestOpened");
                chest.DiamondText = RunParts.Label(scene, "Amount", "0");
            },
            seed: seed,
            advertising: ads);
        // This frame runs the chest's start-up, which starts the advertising service. Clearing the
        // log only afterwards leaves the tests with nothing but the messages they cause
        // themselves.
        world.Frames(1);
        world.Log.Clear();
        return world;
    }

    /// <summary>
    /// Decodes the text in the store, so the tests can hold it against the balance in memory.
    /// </summary>
    private static int StoredBalance(RunWorld world) =>
        Helper.Deserialize<SaveState>(world.Store.GetString(PreferenceKeys.Save)).Diamonds;
}
