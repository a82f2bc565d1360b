/*
 * Pairs each planet's run counter with its best display through one preference key: the counter
 * stores a beaten best under it, and the display reads it back each frame, so neither needs a
 * reference to the other. Giving the two different keys would leave the display showing a best
 * that its planet's runs never change.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Gameplay;

// One distance counter and one best display per planet: the rule is the base's, each class names its text field and gives its key.

public sealed class scorePlanetEarth() : DistanceCounter(PreferenceKeys.BestOnEarth)
{
    public Text? scoreInEarth;

    /// <summary>
    /// Null only hides the number: the base still counts the distance and stores the best.
    /// </summary>
    protected override Text? Display => scoreInEarth;
}

public sealed class HighScoreOnEarth() : BestDisplay(PreferenceKeys.BestOnEarth)
{
    public Text? bestOnEarth;

    protected override Text? Display => bestOnEarth;
}

/// <summary>
/// The best stored here also opens Neptune, once strictly over 110.55 m: 110.5 stays locked, 110.6
/// opens it.
/// </summary>
public sealed class ScorePlanetMoon() : DistanceCounter(PreferenceKeys.BestOnMoon)
{
    public Text? scoreInMoon;

    protected override Text? Display => scoreInMoon;
}

public sealed class HighScoreOnMoon() : BestDisplay(PreferenceKeys.BestOnMoon)
{
    public Text? bestOnMoon;

    protected override Text? Display => bestOnMoon;
}

public sealed class ScorePlanetNeptune() : DistanceCounter(PreferenceKeys.BestOnNeptune)
{
    public Text? scoreInNeptune;

    protected override Text? Display => scoreInNeptune;
}

public sealed class HighScoreOnNeptune() : BestDisplay(PreferenceKeys.BestOnNeptune)
{
    public Text? bestOnNeptune;

    protected override Text? Display => bestOnNeptune;
}

public sealed class ScorePlanetMars() : DistanceCounter(PreferenceKeys.BestOnMars)
{
    public Text? scoreInMars;

    protected override Text? Display => scoreInMars;
}

public sealed class HighScoreOnMars() : BestDisplay(PreferenceKeys.BestOnMars)
{
    public Text? bestOnMars;

    protected override Text? Display => bestOnMars;
}

public sealed class ScorePlanetVenus() : DistanceCounter(PreferenceKeys.BestOnVenus)
{
    public Text? scoreInVenus;

    protected override Text? Display => scoreInVenus;
}

public sealed class HighScoreOnVenus() : BestDisplay(PreferenceKeys.BestOnVenus)
{
    public Text? bestOnVenus;

    protected override Text? Display => bestOnVenus;
}

/// <summary>
/// No row of PlanetUnlocks reads this key, so a Jupiter best opens no further planet.
/// </summary>
public sealed class ScorePlanetJupiter() : DistanceCounter(PreferenceKeys.BestOnJupiter)
{
    public Text? scoreInJupiter;

    protected override Text? Display => scoreInJupiter;
}

public sealed class HighScoreOnJupiter() : BestDisplay(PreferenceKeys.BestOnJupiter)
{
    public Text? bestOnJupiter;

    /// <summary>
    /// A text set after OnCreate still shows the best, but misses the buffer reservation made
    /// there.
    /// </summary>
    protected override Text? Display => bestOnJupiter;
}
