using System.Globalization;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Database;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Desktop.Rigs;

/// <summary>
/// A test aid behind the hidden <c>--crash-drill</c> flag: makes the store writes a session makes
/// (a best every frame, pickups, purchases, chest openings) as fast as it can, in host frames of
/// a scene that holds the save manager alone, with no window or sound. Before each write it
/// prints <c>try N KEY VALUE</c>, N being the write's number in the store, and once the store's
/// writer has committed it, <c>ack N KEY VALUE</c>; a store that could not be opened commits
/// nothing, so nothing is acknowledged. A test that kills the process at any moment can tell
/// which values must have survived.
/// </summary>
public static class CrashDrill
{
    public static int Run(HostOptions options, DebugLog log, TextWriter output)
    {
        var directory = PlayerFolders.Resolve(options.DataDirectory).Data ?? throw new ArgumentException("the crash drill needs --data-dir");
        SaveManager.RecoveryDirectory = directory;
        var store = GameStore.Open(directory, log);
        var preferences = store.Preferences;
        var scenes = new SceneRegistry().Add("Drill", scene => scene.CreateObject("SaveManager").AddComponent<SaveManager>());
        var runtime = new GameRuntime(options.ForRuntime(log, scenes, preferences));
        runtime.Scenes.Start("Drill");
        var drill = new Writes(preferences, SaveManager.Instance, new AckedWrites(output, store.Writer), new Random(options.SessionSeed));
        output.WriteLine("ready");
        new GameHost(runtime, new SteppedClock(SteppedClock.FrameSeconds), drill) { FrameLimit = options.Frames }.Run();
        GameSession.Stop(runtime);
        drill.Acknowledged.AcknowledgeCommitted();
        return ExitCodes.Ok;
    }

    /// <summary>The save record as the drill prints it: diamonds/carOwned.</summary>
    public static string Describe(SaveState state) =>
        string.Create(CultureInfo.InvariantCulture, $"{state.Diamonds}/{state.carOwned}");

    /// <summary>Before each frame the writes of a busy session; after it, the acknowledgements of those committed.</summary>
    private sealed class Writes : IFramePlugin
    {
        private readonly IPreferences preferences;
        private readonly SaveManager save;
        private readonly Random random;
        private float best;

        public Writes(IPreferences preferences, SaveManager save, AckedWrites acknowledged, Random random)
        {
            this.preferences = preferences;
            this.save = save;
            this.random = random;
            Acknowledged = acknowledged;
            best = preferences.GetFloat(PreferenceKeys.BestOnEarth);
            if (!float.IsFinite(best) || best < 0f)
            {
                best = 0f;
            }
        }

        public AckedWrites Acknowledged { get; }

        public void BeforeFrame(GameRuntime runtime)
        {
            best += SteppedClock.FrameSeconds;
            Acknowledged.Run(PreferenceKeys.BestOnEarth, best.ToString("R", CultureInfo.InvariantCulture), () => preferences.SetFloat(PreferenceKeys.BestOnEarth, best));
            switch (random.Next(4))
            {
                case 0:
                    save.state.Diamonds += 1;
                    Acknowledged.Run(PreferenceKeys.Save, Describe(save.state), save.Save);
                    break;
                case 1:
                    save.state.Diamonds += 50;
                    Acknowledged.Run(PreferenceKeys.Save, Describe(save.state), save.Save);
                    var car = random.Next(15);
                    var after = new SaveState { Diamonds = save.state.Diamonds - 49, carOwned = save.state.carOwned | (1 << car) };
                    Acknowledged.Run(PreferenceKeys.Save, Describe(after), () => save.BuyCar(car, 49));
                    break;
                case 2:
                    var ticks = DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);
                    Acknowledged.Run(PreferenceKeys.LastDiamondOpen, ticks, () => preferences.SetString(PreferenceKeys.LastDiamondOpen, ticks));
                    break;
            }
        }

        public void AfterFrame(GameRuntime runtime) => Acknowledged.AcknowledgeCommitted();
    }

    private sealed class AckedWrites(TextWriter output, StoreWriter? writer)
    {
        private readonly Queue<(long Number, string Key, string Value)> waiting = new();
        private long number;

        public void Run(string key, string value, Action write)
        {
            // The main thread alone stages changes, so the next one's number is known before it is made.
            number = (writer?.Staged ?? number) + 1;
            output.WriteLine($"try {number} {key} {value}");
            write();
            waiting.Enqueue((number, key, value));
        }

        /// <summary>Prints an acknowledgement for each write the store's writer has committed.</summary>
        public void AcknowledgeCommitted()
        {
            var committed = writer?.CommittedThrough ?? 0;
            while (waiting.TryPeek(out var write) && write.Number <= committed)
            {
                waiting.Dequeue();
                output.WriteLine($"ack {write.Number} {write.Key} {write.Value}");
            }
        }
    }
}
