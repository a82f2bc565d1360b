using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Scenes;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Desktop;

/// <summary>
/// A test aid behind the hidden <c>--crash-drill</c> flag: makes the store writes a session makes
/// (a best every frame, pickups, purchases, chest openings) as fast as it can, with no scenes,
/// window or sound. Before each write it prints <c>try KEY VALUE</c> and once the write is
/// committed <c>ack KEY VALUE</c> (or <c>fail KEY</c> when the store kept it for the session only), so a test that
/// kills the process at any moment can tell which values must have survived.
/// </summary>
public static class CrashDrill
{
    public static int Run(HostOptions options, DebugLog log, TextWriter output)
    {
        var directory = DataDirectory.Resolve(options.DataDirectory);
        SaveManager.RecoveryDirectory = directory;
        var preferences = SqlitePreferences.Open(directory, log);
        var scenes = new SceneRegistry().Add("Drill", scene => scene.CreateObject("SaveManager").AddComponent<SaveManager>());
        var runtime = new GameRuntime(new RuntimeOptions { Log = log, Preferences = preferences, Scenes = scenes, Seed = options.Seed });
        runtime.Scenes.Start("Drill");
        var writes = new AckedWrites(output, preferences as SqlitePreferences);
        var save = SaveManager.Instance;
        var random = new Random(options.Seed);
        var best = preferences.GetFloat(PreferenceKeys.BestOnEarth);
        if (!float.IsFinite(best) || best < 0f)
        {
            best = 0f;
        }

        output.WriteLine("ready");
        for (var frame = 0; options.Frames is not { } limit || frame < limit; frame++)
        {
            best += HeadlessHost.FrameSeconds;
            writes.Run(PreferenceKeys.BestOnEarth, best.ToString("R", CultureInfo.InvariantCulture), () => preferences.SetFloat(PreferenceKeys.BestOnEarth, best));
            switch (random.Next(4))
            {
                case 0:
                    save.state.Diamonds += 1;
                    writes.Run(PreferenceKeys.Save, Describe(save.state), save.Save);
                    break;
                case 1:
                    save.state.Diamonds += 50;
                    writes.Run(PreferenceKeys.Save, Describe(save.state), save.Save);
                    var car = random.Next(15);
                    var after = new SaveState { Diamonds = save.state.Diamonds - 49, carOwned = save.state.carOwned | (1 << car) };
                    writes.Run(PreferenceKeys.Save, Describe(after), () => save.BuyCar(car, 49));
                    break;
                case 2:
                    var ticks = DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);
                    writes.Run(PreferenceKeys.LastDiamondOpen, ticks, () => preferences.SetString(PreferenceKeys.LastDiamondOpen, ticks));
                    break;
            }
        }

        GameSession.Stop(runtime);
        return ExitCodes.Ok;
    }

    /// <summary>The save record as the drill prints it: diamonds/carOwned.</summary>
    public static string Describe(SaveState state) =>
        string.Create(CultureInfo.InvariantCulture, $"{state.Diamonds}/{state.carOwned}");

    // A store that could not be opened keeps everything in memory: nothing it takes is acknowledged.
    private sealed class AckedWrites(TextWriter output, SqlitePreferences? store)
    {
        public void Run(string key, string value, Action write)
        {
            output.WriteLine($"try {key} {value}");
            write();
            output.WriteLine(store is { WritesFailing: false } ? $"ack {key} {value}" : $"fail {key}");
        }
    }
}
