/*
 * Fits the shared logic of DistanceCounter and BestDisplay to six planets by overriding two
 * properties, Display and BestKey. The classes hold no logic or calls of their own: the base class
 * asks for the text and the key, and the subclass answers from its field and a PreferenceKeys
 * constant or member. A planet's counter and best display are tied together only by returning the
 * same key, so neither refers to the other.
 */
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Gameplay;

// One distance counter and one best display per planet: the same rule, each with its own text field and key.

public sealed class scorePlanetEarth : DistanceCounter
{
    /// <summary>
    /// Null until something outside this class assigns it, and Display passes that null on to the
    /// base class.
    /// </summary>
    public Text? scoreInEarth;

    /// <summary>
    /// Reads the field again at each access, so a text assigned or replaced later is the one the
    /// base class gets.
    /// </summary>
    protected override Text? Display => scoreInEarth;

    /// <summary>
    /// Must stay the same key as in HighScoreOnEarth; changing one alone would leave the two
    /// working on different entries.
    /// </summary>
    protected override string BestKey => PreferenceKeys.BestOnEarth;
}

public sealed class HighScoreOnEarth : BestDisplay
{
    public Text? bestOnEarth;

    protected override Text? Display => bestOnEarth;

    protected override string BestKey => PreferenceKeys.BestOnEarth;
}

public sealed class ScorePlanetMoon : DistanceCounter
{
    public Text? scoreInMoon;

    protected override Text? Display => scoreInMoon;

    protected override string BestKey => PreferenceKeys.BestOnMoon;
}

public sealed class HighScoreOnMoon : BestDisplay
{
    public Text? bestOnMoon;

    protected override Text? Display => bestOnMoon;

    protected override string BestKey => PreferenceKeys.BestOnMoon;
}

public sealed class ScorePlanetNeptune : DistanceCounter
{
    public Text? scoreInNeptune;

    protected override Text? Display => scoreInNeptune;

    protected override string BestKey => PreferenceKeys.BestOnNeptune;
}

public sealed class HighScoreOnNeptune : BestDisplay
{
    public Text? bestOnNeptune;

    protected override Text? Display => bestOnNeptune;

    /// <summary>
    /// Matches ScorePlanetNeptune and differs from the other planets' keys, which keeps one
    /// planet's best apart from another's.
    /// </summary>
    protected override string BestKey => PreferenceKeys.BestOnNeptune;
}

public sealed class ScorePlanetMars : DistanceCounter
{
    public Text? scoreInMars;

    protected override Text? Display => scoreInMars;

    protected override string BestKey => PreferenceKeys.BestOnMars;
}

public sealed class HighScoreOnMars : BestDisplay
{
    public Text? bestOnMars;

    protected override Text? Display => bestOnMars;

    protected override string BestKey => PreferenceKeys.BestOnMars;
}

public sealed class ScorePlanetVenus : DistanceCounter
{
    public Text? scoreInVenus;

    protected override Text? Display => scoreInVenus;

    protected override string BestKey => PreferenceKeys.BestOnVenus;
}

public sealed class HighScoreOnVenus : BestDisplay
{
    public Text? bestOnVenus;

    protected override Text? Display => bestOnVenus;

    protected override string BestKey => PreferenceKeys.BestOnVenus;
}

public sealed class ScorePlanetJupiter : DistanceCounter
{
    public Text? scoreInJupiter;

    protected override Text? Display => scoreInJupiter;

    protected override string BestKey => PreferenceKeys.BestOnJupiter;
}

public sealed class HighScoreOnJupiter : BestDisplay
{
    public Text? bestOnJupiter;

    protected override Text? Display => bestOnJupiter;

    /// <summary>
    /// Pairs with ScorePlanetJupiter; a further planet needs the same set: two subclasses, a text
    /// field in each, and one new key returned by both.
    /// </summary>
    protected override string BestKey => PreferenceKeys.BestOnJupiter;
}
