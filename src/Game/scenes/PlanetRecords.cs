/*
 * Maps a planet's name to the component classes made for that planet, so scene builders can work
 * from a PlanetInfo alone. The counter, best display and loader methods each attach the matching
 * component to the holder they are given and hand it the text or animation it works with. Their
 * switches are separate, so a new planet needs its case in each one that applies; Earth has
 * counters but no loader. The opening threshold comes from the planet's own Unlock data instead,
 * and a planet without one is refused with an exception.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Menus;

namespace OrbitRally.Game.Scenes;

/// <summary>Which of the per-planet component classes belongs to which planet.</summary>
internal static class PlanetRecords
{
    /// <summary>
    /// The name must match a case exactly, capitals included: "earth" would reach the default and
    /// throw before the holder is touched. The text is assigned only once AddComponent has
    /// returned, so the component can't count on it while being added.
    /// </summary>
    public static void AddDistanceCounter(PlanetInfo planet, SceneObject holder, Text text)
    {
        switch (planet.Name)
        {
            case "Earth": holder.AddComponent<scorePlanetEarth>().scoreInEarth = text; break;
            case "Moon": holder.AddComponent<ScorePlanetMoon>().scoreInMoon = text; break;
            case "Neptune": holder.AddComponent<ScorePlanetNeptune>().scoreInNeptune = text; break;
            case "Mars": holder.AddComponent<ScorePlanetMars>().scoreInMars = text; break;
            case "Venus": holder.AddComponent<ScorePlanetVenus>().scoreInVenus = text; break;
            case "Jupiter": holder.AddComponent<ScorePlanetJupiter>().scoreInJupiter = text; break;
            default: throw new ArgumentException($"No planet named {planet.Name}.", nameof(planet));
        }
    }

    /// <summary>
    /// Takes the same names as the distance counter's switch, Earth included, since a run adds
    /// both.
    /// </summary>
    public static void AddBestDisplay(PlanetInfo planet, SceneObject holder, Text text)
    {
        switch (planet.Name)
        {
            case "Earth": holder.AddComponent<HighScoreOnEarth>().bestOnEarth = text; break;
            case "Moon": holder.AddComponent<HighScoreOnMoon>().bestOnMoon = text; break;
            case "Neptune": holder.AddComponent<HighScoreOnNeptune>().bestOnNeptune = text; break;
            case "Mars": holder.AddComponent<HighScoreOnMars>().bestOnMars = text; break;
            case "Venus": holder.AddComponent<HighScoreOnVenus>().bestOnVenus = text; break;
            case "Jupiter": holder.AddComponent<HighScoreOnJupiter>().bestOnJupiter = text; break;
            default: throw new ArgumentException($"No planet named {planet.Name}.", nameof(planet));
        }
    }

    /// <summary>The loader of a planet after Earth, with its button's animation.</summary>
    public static PlanetLoader AddLoader(PlanetInfo planet, SceneObject holder, PulseAnimation animation) => planet.Name switch
    {
        "Moon" => With(holder.AddComponent<LoadPlanetMoon>(), l => l.moonButton = animation),
        "Neptune" => With(holder.AddComponent<LoadPlanetNeptune>(), l => l.neptune = animation),
        "Mars" => With(holder.AddComponent<LoadPlanetMars>(), l => l.mars = animation),
        "Venus" => With(holder.AddComponent<LoadPlanetVenus>(), l => l.venus = animation),
        "Jupiter" => With(holder.AddComponent<LoadPlanetJupiter>(), l => l.jupiter = animation),
        _ => throw new ArgumentException($"{planet.Name} has no loader; it is always open.", nameof(planet)),
    };

    /// <summary>The best on the planet before <paramref name="planet"/> that opens it.</summary>
    public static float ThresholdToOpen(PlanetInfo planet) =>
        planet.Unlock?.Threshold ?? throw new ArgumentException($"{planet.Name} is always open.", nameof(planet));

    /// <summary>
    /// Lets a switch arm set a field and still yield the loader, as an assignment alone would yield
    /// the animation. T is inferred as the concrete class: for "Moon" it is LoadPlanetMoon, which
    /// lets the lambda reach moonButton.
    /// </summary>
    private static T With<T>(T loader, Action<T> set)
        where T : PlanetLoader
    {
        set(loader);
        return loader;
    }
}
