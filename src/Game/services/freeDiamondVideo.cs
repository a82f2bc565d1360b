using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Services;

/// <summary>
/// The free chest: 50 diamonds, then a 60-second wait on the wall clock, counted down on the
/// chest. The moment of the last opening is stored, so the wait runs on while the game is closed.
/// </summary>
public sealed class freeDiamondVideo : Component
{
    private float msToWait = 60000f;
    private Button? diamondButton;
    private Text? chestTimer;
    private ulong lastfreeDiamond;

    // The countdown text is rebuilt only when the shown number changes.
    private int shownSeconds = -1;

    protected override void OnSetUp()
    {
        GameServices.Advertising.Initialize(GameServices.Settings.AdvertisingGameId, false);
        diamondButton = Object.GetComponent<Button>();
        lastfreeDiamond = ReadStamp();
        chestTimer = Object.GetComponentInChildren<Text>(includeInactive: true);
        if (!IschestReady() && diamondButton is not null)
        {
            diamondButton.Interactable = false;
        }
    }

    protected override void OnFrame()
    {
        if (diamondButton is null || diamondButton.IsUsable)
        {
            return;
        }

        if (IschestReady())
        {
            diamondButton.Interactable = true;
            return;
        }

        ShowCountdown(RemainingSeconds());
    }

    public void Chestclick()
    {
        lastfreeDiamond = NowTicks();
        Runtime.Preferences.SetString(PreferenceKeys.LastDiamondOpen, lastfreeDiamond.ToString(CultureInfo.InvariantCulture));
        if (diamondButton is not null)
        {
            diamondButton.Interactable = false;
        }

        SceneServices.AddDiamonds(this, 50);
    }

    /// <summary>The text a countdown of <paramref name="remaining"/> seconds shows: "00" format, halves away from zero, then "s".</summary>
    public static string CountdownText(float remaining) => FormatSeconds(ShownSeconds(remaining));

    private bool IschestReady()
    {
        if (RemainingSeconds() < 0f)
        {
            SetTimerText("Free");
            shownSeconds = -1;
            return true;
        }

        return false;
    }

    private float RemainingSeconds()
    {
        var elapsedTicks = unchecked(NowTicks() - lastfreeDiamond);
        var elapsedMs = elapsedTicks / 10000UL;
        var elapsed = (float)(double)elapsedMs;
        return (msToWait - elapsed) / 1000f;
    }

    private void ShowCountdown(float remaining)
    {
        var seconds = ShownSeconds(remaining);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            SetTimerText(FormatSeconds(seconds));
        }
    }

    private static int ShownSeconds(float remaining) => (int)Math.Round((double)(remaining % 60f), MidpointRounding.AwayFromZero);

    private static string FormatSeconds(int seconds) => seconds.ToString("00", CultureInfo.InvariantCulture) + "s";

    private void SetTimerText(string text)
    {
        if (chestTimer is not null)
        {
            chestTimer.Content = text;
        }
    }

    private ulong ReadStamp()
    {
        var stored = Runtime.Preferences.GetString(PreferenceKeys.LastDiamondOpen, "0");
        if (ulong.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out var stamp))
        {
            return stamp;
        }

        // A damaged stamp must not lock the chest for ever: treat it as never opened.
        Runtime.Log.Warning($"The free chest's stored time \"{stored}\" is not a valid number; the chest is ready.");
        return 0UL;
    }

    private static ulong NowTicks() => (ulong)WallClock.Provider.GetLocalNow().DateTime.Ticks;
}

/// <summary>The local wall clock the chest counts on; tests set their own.</summary>
public static class WallClock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;
}
