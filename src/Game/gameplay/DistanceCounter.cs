using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// Counts a run's distance (one second of game time is one metre) while the run is live, shows
/// it, and stores it as the planet's best in every frame in which it beats the stored one, so
/// the best is safe whenever the run ends or is left.
/// </summary>
public abstract class DistanceCounter(string bestKey) : Component
{
    // Summed in double: a float sum of frame steps drifts with the frame rate, over half a metre
    // in ten minutes at 144 Hz, and a run must measure the same at any rate (a replay plays
    // it back at the rate it was played). What is shown and stored is the float of it.
    private double score;
    private double shown = double.NaN;
    private bool forfeited;

    /// <summary>The run's distance so far, in metres.</summary>
    public float Distance => (float)score;

    protected abstract Text? Display { get; }
    // The text's buffer is made as the run is built, not at the run's first tenth.
    protected override void OnCreate() => Display?.ReserveCharacters(DistanceText.UsualCharacters);

    protected override void OnSetUp()
    {
        var best = Runtime.Preferences.GetFloat(bestKey);
        if (!IsDistance(best))
        {
            Runtime.Log.Warning($"The stored best \"{bestKey}\" ({best.ToString(CultureInfo.InvariantCulture)}) is no distance; this run's distance replaces it.");
        }
    }

    /// <summary>
    /// Ends the run's claim on the best, as a reset of the progress made during the run asks:
    /// from now on the counter neither counts nor stores, so the wiped best is not written back.
    /// </summary>
    public void Forfeit() => forfeited = true;

    protected override void OnFrame()
    {
        if (forfeited)
        {
            return;
        }

        if (car1Destroyed.stopScore)
        {
            score += Runtime.Time.FrameDeltaTime;
            var tenths = DistanceText.Tenths(Distance);
            if (Display is { } text && tenths != shown)
            {
                shown = tenths;
                DistanceText.Show(text, "", Distance);
            }
        }

        var prefs = Runtime.Preferences;
        var best = prefs.GetFloat(bestKey);
        if (best < Distance || !IsDistance(best))
        {
            prefs.SetFloat(bestKey, Distance);
        }
    }

    // Only a damaged store holds these: NaN and infinity could never be beaten, a negative best would show as one.
    private static bool IsDistance(float best) => float.IsFinite(best) && best >= 0f;
}

/// <summary>Shows a planet's stored best as "d = " and the distance.</summary>
public abstract class BestDisplay(string bestKey) : Component
{
    // The best grows every frame of a record run; the text changes only when its tenths do.
    private double shown = double.NaN;

    protected abstract Text? Display { get; }
    // The text's buffer is made as the run is built, not when the best first shows.
    protected override void OnCreate() => Display?.ReserveCharacters(DistanceText.UsualCharacters);

    protected override void OnFrame()
    {
        var best = Runtime.Preferences.GetFloat(bestKey);
        var tenths = DistanceText.Tenths(best);
        if (Display is { } text && !tenths.Equals(shown))
        {
            shown = tenths;
            DistanceText.Show(text, "d = ", best);
        }
    }
}
