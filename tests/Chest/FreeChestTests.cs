/*
 * Plays the diamond chest inside a real GameRuntime whose clock, preference store and log sink
 * belong to the test. Start builds the scene on those three, a click opens the chest, and the
 * clock is then moved by hand before a frame is stepped so the button and timer catch up. The
 * store and clock outlive a runtime, so a second Start within one test acts as a restart of the
 * game. WallClock.Provider is static: the constructor puts the test's clock there and Dispose
 * returns the system one.
 */
using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Services;

namespace OrbitRally.Tests.Chest;

public sealed class FreeChestTests : IDisposable
{
    /// <summary>
    /// The Local kind matters: GetUtcNow turns it into UTC with the machine's offset, and reading
    /// it back as local time gives these same ticks, which the stamp test compares.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    private readonly SettableClock clock = new(Noon);
    private readonly MemoryPreferences store = new();
    private readonly MemoryLogSink log = new();

    public FreeChestTests() => WallClock.Provider = clock;

    public void Dispose() => WallClock.Provider = TimeProvider.System;

    /// <summary>
    /// The rows pin two rules: a half rounds up (0.5 shows 01), and the minute is wrapped before
    /// rounding, so 59.7 shows 60 while a full 60 shows 00.
    /// </summary>
    [Theory]
    [InlineData(42.2f, "42s")]
    [InlineData(5.3f, "05s")]
    [InlineData(59.7f, "60s")]
    [InlineData(0.2f, "00s")]
    [InlineData(0.5f, "01s")]
    [InlineData(60f, "00s")]
    public void TheCountdownShowsWholeSecondsWithTwoDigits(float remaining, string shown) =>
        Assert.Equal(shown, freeDiamondVideo.CountdownText(remaining));

    [Fact]
    public void AFirstStartFindsTheChestReadyAndAnOpeningGrants50StoredAtOnce()
    {
        var (runtime, chest) = Start();
        Assert.Equal("Free", Timer(chest).Content);
        Assert.True(Button(chest).IsUsable);

        Assert.True(Button(chest).Click());
        Assert.Equal(149, StoredBalance());
        Assert.Equal(((ulong)Noon.Ticks).ToString(CultureInfo.InvariantCulture), store.GetString(PreferenceKeys.LastDiamondOpen));
        Assert.False(Button(chest).IsUsable);

        // 59.7 s are left, which rounds to 60. The label changes only when a frame runs, hence the
        // step.
        clock.Advance(TimeSpan.FromMilliseconds(300));
        runtime.StepFrames(1);
        Assert.Equal("60s", Timer(chest).Content);
    }

    /// <summary>
    /// The limit itself still waits: at 60 000 ms nothing is left and the timer reads 00s, yet the
    /// button opens only a millisecond later.
    /// </summary>
    [Theory]
    [InlineData(59_999, false)]
    [InlineData(60_000, false)]
    [InlineData(60_001, true)]
    public void TheWaitEndsOnlyOnceMoreThan60000WholeMillisecondsHavePassed(int elapsedMs, bool ready)
    {
        var (runtime, chest) = Start();
        Button(chest).Click();
        clock.Advance(TimeSpan.FromMilliseconds(elapsedMs));
        runtime.StepFrames(1);
        Assert.Equal(ready, Button(chest).IsUsable);
        Assert.Equal(ready ? "Free" : "00s", Timer(chest).Content);
    }

    /// <summary>
    /// At -10 the stored stamp lies in the future, and the chest must not stay shut until the clock
    /// catches up with it.
    /// </summary>
    [Theory]
    [InlineData(-10.0)]
    [InlineData(3600.0)]
    public void AClockSetBackOrFarForwardFindsTheChestReady(double secondsFromOpening)
    {
        var (runtime, chest) = Start();
        Button(chest).Click();
        clock.Advance(TimeSpan.FromSeconds(secondsFromOpening));
        runtime.StepFrames(1);
        Assert.True(Button(chest).IsUsable);
    }

    [Fact]
    public void TheWaitRunsOnAcrossARestartFromTheStoredStamp()
    {
        var (_, chest) = Start();
        Button(chest).Click();
        clock.Advance(TimeSpan.FromSeconds(20));

        // The new runtime shares only the store and the clock with the old one, so the 40 s (60
        // less 20) can come only from the saved stamp.
        var (runtime, restarted) = Start();
        runtime.StepFrames(1);
        Assert.False(Button(restarted).Interactable);
        Assert.Equal("40s", Timer(restarted).Content);
    }

    [Fact]
    public void ADamagedStampIsReadAsNeverOpenedWithAWarning()
    {
        store.SetString(PreferenceKeys.LastDiamondOpen, "soon");
        var (_, chest) = Start();
        Assert.Equal("Free", Timer(chest).Content);
        Assert.Contains(log.Warnings, w => w.Contains("\"soon\""));
    }

    /// <summary>
    /// Reads the saved text rather than the running game, so a balance that changed only in memory
    /// would fail.
    /// </summary>
    private int StoredBalance() => Helper.Deserialize<SaveState>(store.GetString(PreferenceKeys.Save)).Diamonds;

    private static Button Button(freeDiamondVideo chest) => chest.Object.GetComponent<Button>()!;

    private static Text Timer(freeDiamondVideo chest) => chest.Object.GetComponentInChildren<Text>()!;

    /// <summary>
    /// Steps one frame before returning, so the tests look at a chest that has already run in a
    /// frame.
    /// </summary>
    private (GameRuntime Runtime, freeDiamondVideo Chest) Start()
    {
        var debug = new DebugLog();
        debug.AddSink(log);
        var scenes = new SceneRegistry().Add("Menu", scene =>
        {
            scene.CreateObject("SaveManager").AddComponent<SaveManager>();
            var chest = scene.CreateObject("Chest");
            var button = chest.AddComponent<Button>();
            chest.CreateChild("Timer").AddComponent<Text>().Content = "Free";
            var component = chest.AddComponent<freeDiamondVideo>();
            button.Clicked += component.Chestclick;
        });
        var runtime = new GameRuntime(new RuntimeOptions { Log = debug, Preferences = store, Scenes = scenes });
        runtime.Scenes.Start("Menu");
        runtime.StepFrames(1);
        return (runtime, runtime.FindFirst<freeDiamondVideo>()!);
    }

    private sealed class SettableClock(DateTime start) : TimeProvider
    {
        private DateTime now = start;

        public void Advance(TimeSpan by) => now += by;

        public override DateTimeOffset GetUtcNow() => new DateTimeOffset(now).ToUniversalTime();

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;
    }
}
