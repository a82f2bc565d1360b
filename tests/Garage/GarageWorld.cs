using OrbitRally.Engine.Audio;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Audio;
using OrbitRally.Game.Garage;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Garage;

/// <summary>
/// The real garage scene in a headless runtime whose build list matches the game's indices up
/// to it: a boot scene with the save manager, the menu, the planet selection, then the garage.
/// </summary>
internal sealed class GarageWorld
{
    public const float Frame = 1f / 60f;

    private GarageWorld(GameRuntime runtime, MemoryLogSink log, MemoryPreferences store)
    {
        Runtime = runtime;
        Log = log;
        Store = store;
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; }

    public MemoryPreferences Store { get; }

    public NullAudioBackend Audio => (NullAudioBackend)Runtime.Audio;

    public CharacterSelection Selection => Runtime.FindFirst<CharacterSelection>()!;

    public string Label => Selection.carBuySetText.Content;

    public string Power => Selection.powerText.Content;

    public string Balance => Selection.TotalDiamond.Content;

    public bool NotEnoughShown => Selection.notEnoughDiamondsText.ActiveSelf;

    public bool NotSelectedShown => Selection.notSelectedText.ActiveSelf;

    public string SceneName => Runtime.Scenes.ActiveScene.Name;

    public static SaveManager Manager => SaveManager.Instance;

    /// <summary>The positions of the car objects that are switched on.</summary>
    public IEnumerable<int> ShownCars =>
        Selection.Object.Children.Select((car, position) => (car, position)).Where(c => c.car.ActiveSelf).Select(c => c.position);

    /// <summary>Boots with the store as given, then opens the garage and runs its first frame.</summary>
    public static GarageWorld Open(int? diamonds = null, int owned = 0, int? storedPosition = null)
    {
        var store = new MemoryPreferences();
        if (diamonds is { } balance)
        {
            store.SetString(PreferenceKeys.Save, Helper.Serialize(new SaveState { Diamonds = balance, carOwned = owned }));
        }

        if (storedPosition is { } position)
        {
            store.SetInt(PreferenceKeys.CharacterSelected, position);
        }

        var registry = new SceneRegistry()
            .Add("Boot", scene => scene.CreateObject("SaveManager").AddComponent<SaveManager>())
            .Add("Menu", scene => scene.CreateObject("Nothing"))
            .Add("PlanetSelect", scene => scene.CreateObject("Nothing"))
            .Add(new GarageScene());
        var world = Start(registry, store, "Boot");
        world.Runtime.Scenes.LoadScene("carSelect");
        world.Runtime.Frame(Frame);
        world.GiveEngineSoundsNamedClips();
        world.Runtime.Frame(Frame);
        return world;
    }

    /// <summary>Starts a runtime on one scene, with the log kept and a memory store.</summary>
    /// <param name="boot">Start the way the game does (<see cref="GameBoot"/>), which brings a save manager when the first scene has none.</param>
    public static GarageWorld Start(SceneRegistry registry, MemoryPreferences store, string first, bool boot = false)
    {
        var log = new MemoryLogSink();
        var debugLog = new DebugLog();
        debugLog.AddSink(log);
        var runtime = new GameRuntime(new RuntimeOptions { Log = debugLog, Preferences = store, Scenes = registry });
        runtime.Scenes.LoadBudgetPerFrame = TimeSpan.Zero;
        if (boot)
        {
            GameBoot.Start(runtime, first);
        }
        else
        {
            runtime.Scenes.Start(first);
        }

        return new GarageWorld(runtime, log, store);
    }

    /// <summary>Clicks a button of the garage's screen by its object's name, then runs a frame.</summary>
    public void Click(string button)
    {
        var target = Runtime.Scenes.ActiveScene.Find(button)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button '{button}'");
        Assert.True(target.Click(), $"button '{button}' did not take the click");
        Runtime.Frame(Frame);
    }

    public void Click(string button, int times)
    {
        for (var i = 0; i < times; i++)
        {
            Click(button);
        }
    }

    public void Frames(int count) => Runtime.StepFrames(count, Frame);

    // The garage's engine sounds have no clips yet; named clips let the silent backend's call log say which entry was reached.
    private void GiveEngineSoundsNamedClips()
    {
        foreach (var entry in Runtime.FindFirst<audioManager>()!.sounds)
        {
            entry.source!.Clip = new AudioClip(entry.name, new float[1], 8000);
        }
    }
}
