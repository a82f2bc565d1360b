using System.Diagnostics;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Scenes;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Desktop;

/// <summary>
/// While the splash and the menu show, builds the first planet once off-screen on a background
/// thread, so the first PLAY of a session switches to the run within a frame instead of
/// stalling for half a second while the run's code compiles.
/// </summary>
internal static class FirstPlanetRehearsal
{
    public static Task? Start(SceneRegistry scenes, string startScene, DebugLog log)
    {
        var name = Planets.Earth.SceneName;
        if (startScene == name || scenes.At(scenes.IndexOf(name)) is not { } definition)
        {
            return null;
        }

        return Task.Run(() =>
        {
            try
            {
                var clock = Stopwatch.StartNew();
                var kinds = SceneRehearsal.Rehearse(definition);
                log.Log($"Rehearsed {name} off-screen in {clock.ElapsedMilliseconds} ms ({kinds} kinds of component).");
            }
            catch (Exception ex)
            {
                // Only the first load's speed depends on it; the game itself is untouched.
                log.Warning($"Rehearsing {name} failed ({ex.GetType().Name}: {ex.Message}); its first load compiles as it goes.");
            }
        });
    }
}
