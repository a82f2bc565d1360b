using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// Counts a run's distance (one second of game time is one metre) while the run is live, shows
/// it, and stores it as the planet's best in every frame in which it beats the stored one, so
/// the best is safe whenever the run ends or is left.
/// </summary>
public abstract class DistanceCounter : Component
{
    private float score;
    private double shown = double.NaN;

    protected abstract Text? Display { get; }

    protected abstract string BestKey { get; }

    protected override void OnFrame()
    {
        if (car1Destroyed.stopScore)
        {
            score += Runtime.Time.FrameDeltaTime;
            var tenths = DistanceText.Tenths(score);
            if (Display is { } text && tenths != shown)
            {
                shown = tenths;
                text.Content = DistanceText.Format(score);
            }
        }

        var prefs = Runtime.Preferences;
        if (prefs.GetFloat(BestKey) < score)
        {
            prefs.SetFloat(BestKey, score);
        }
    }
}

/// <summary>Shows a planet's stored best as "d = " and the distance.</summary>
public abstract class BestDisplay : Component
{
    // The best grows every frame of a record run; the text changes only when its tenths do.
    private double shown = double.NaN;

    protected abstract Text? Display { get; }

    protected abstract string BestKey { get; }

    protected override void OnFrame()
    {
        var best = Runtime.Preferences.GetFloat(BestKey);
        var tenths = DistanceText.Tenths(best);
        if (Display is { } text && !tenths.Equals(shown))
        {
            shown = tenths;
            text.Content = DistanceText.Format("d = ", best);
        }
    }
}
