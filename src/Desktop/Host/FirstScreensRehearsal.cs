using System.Diagnostics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Scenes;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Desktop.Host;

/// <summary>
/// While the splash and the menu show, builds the screens a player goes to first, the planet
/// selection and then the first planet, once off-screen on a background thread: the menu's PLAY
/// and the first planet's PLAY then switch within a frame or two instead of stalling while the
/// screen's code compiles and its planets are made.
/// </summary>
internal static class FirstScreensRehearsal
{
    public static Task? Start(SceneRegistry scenes, string startScene, DebugLog log)
    {
        // The planet selection only for a session that starts before it (the splash, the menu);
        // the first planet for any session that does not start in it.
        var definitions = new List<SceneDefinition>();
        if (scenes.IndexOf(startScene) < SceneIndices.PlanetSelect && scenes.At(SceneIndices.PlanetSelect) is { } selection)
        {
            definitions.Add(selection);
        }

        if (startScene != Planets.Earth.SceneName && scenes.At(scenes.IndexOf(Planets.Earth.SceneName)) is { } planet)
        {
            definitions.Add(planet);
        }

        if (definitions.Count == 0)
        {
            return null;
        }

        return Task.Run(() =>
        {
            foreach (var definition in definitions)
            {
                try
                {
                    var clock = Stopwatch.StartNew();
                    var kinds = SceneRehearsal.Rehearse(definition);
                    log.Log($"Rehearsed {definition.Name} off-screen in {clock.ElapsedMilliseconds} ms ({kinds} kinds of component).");
                }
                catch (Exception ex)
                {
                    // Only the first load's speed depends on it; the game itself is untouched.
                    log.Warning($"Rehearsing {definition.Name} failed ({ex.GetType().Name}: {ex.Message}); its first load compiles as it goes.");
                }
            }
        });
    }
}
