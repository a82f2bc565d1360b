using OrbitRally.Engine.Audio;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Audio;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Persistence;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Services;
using OrbitRally.Game.Settings;

namespace OrbitRally.Tests.Run;

/// <summary>
/// A headless runtime running one hand-built run scene, with its log, its store writes and its
/// sound calls kept for the test. It clears the run's class-wide state before and after, so no
/// test sees another's run.
/// </summary>
internal sealed class RunWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private RunWorld(GameRuntime runtime, MemoryLogSink log, CountingPreferences store, RecordingAudio audio)
    {
        Runtime = runtime;
        Log = log;
        Store = store;
        Audio = audio;
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; }

    public CountingPreferences Store { get; }

    public RecordingAudio Audio { get; }

    public static RunWorld Start(Action<Scene> build, PlatformInfo? platform = null, int seed = 1, IAdvertising? advertising = null)
    {
        var scenes = new SceneRegistry().Add("Run", build).Add("EarthPlanet", _ => { }).Add("carSelect", _ => { });
        return Start(scenes, runtime => runtime.Scenes.Start("Run"), platform, seed, advertising);
    }

    /// <summary>Starts one of the game's own scenes as the game would, with the save manager in place.</summary>
    public static RunWorld StartGame(string sceneName, int seed = 1, IAdvertising? advertising = null) =>
        Start(GameScenes.CreateRegistry(), runtime => GameBoot.Start(runtime, sceneName), null, seed, advertising);

    private static RunWorld Start(SceneRegistry scenes, Action<GameRuntime> start, PlatformInfo? platform, int seed, IAdvertising? advertising)
    {
        ResetRunState();
        GameServices.Use(new GameSettings(), advertising ?? new LocalAdvertising(true), new LocalGameServices(LeaderboardStore.InMemory(), new GameSettings().Leaderboards));
        var log = new MemoryLogSink();
        var debugLog = new DebugLog();
        debugLog.AddSink(log);
        var store = new CountingPreferences();
        var audio = new RecordingAudio();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Log = debugLog,
            Preferences = store,
            Audio = audio,
            Platform = platform,
            Seed = seed,
            Scenes = scenes,
        });
        start(runtime);
        return new RunWorld(runtime, log, store, audio);
    }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Frames(int count) => Runtime.StepFrames(count, Frame);

    /// <summary>Runs whole 1/60 s frames for about <paramref name="seconds"/> of wall time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds * 60));

    public IEnumerable<string> Warnings => Log.Warnings;

    public void Dispose()
    {
        ResetRunState();
        GameServices.UseLocal(new GameSettings());
    }

    /// <summary>A registry holding the run's three sounds, with silent one-sample clips.</summary>
    public static audioManager AddSounds(Scene scene)
    {
        var registry = scene.CreateObject("Sounds").AddComponent<audioManager>();
        registry.sounds = [Entry("mainTheme"), Entry("collide"), Entry("collectSound")];
        return registry;
    }

    public static SaveManager AddSaveManager(Scene scene) => scene.CreateObject("SaveManager").AddComponent<SaveManager>();

    public static SceneObject Tagged(Scene scene, string name, string tag)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        return o;
    }

    /// <summary>Starts a contact between <paramref name="receiver"/> and <paramref name="other"/>, as the physics step reports one.</summary>
    public void Contact(SceneObject receiver, SceneObject other) => Runtime.DeliverCollision(receiver, new Collision(other));

    public List<T> All<T>()
        where T : class
    {
        var found = new List<T>();
        Runtime.FindAll(found);
        return found;
    }

    public static void ResetRunState()
    {
        car1Destroyed.stopScore = false;
        car1Destroyed.Instance = null;
        SaveManager.Instance = null!;
    }

    private static sound Entry(string name) =>
        new() { name = name, clip = new AudioClip(name, new float[1], 8000), volume = 1f, pitch = 1f };
}

/// <summary>A store in memory that counts every write per key.</summary>
internal sealed class CountingPreferences : IPreferences
{
    private readonly MemoryPreferences inner = new();
    private readonly Dictionary<string, int> writes = new(StringComparer.Ordinal);

    public int Writes(string key) => writes.TryGetValue(key, out var n) ? n : 0;

    public bool HasKey(string key) => inner.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Count(key);
        inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Count(key);
        inner.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        Count(key);
        inner.SetString(key, value);
    }

    public void DeleteAll() => inner.DeleteAll();

    private void Count(string key) => writes[key] = Writes(key) + 1;
}

/// <summary>Silence that records each call as "play name" or "stop name" and can tell a listener at the moment of the call.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    private readonly HashSet<AudioSource> playing = new();

    public List<string> Calls { get; } = new();

    public Action<string>? OnCall { get; set; }

    public bool IsPlaying(string clip)
    {
        foreach (var s in playing)
        {
            if (s.Clip?.Name == clip)
            {
                return true;
            }
        }

        return false;
    }

    public void Play(AudioSource source)
    {
        Record("play " + source.Clip?.Name);
        playing.Add(source);
    }

    public void Stop(AudioSource source)
    {
        Record("stop " + source.Clip?.Name);
        playing.Remove(source);
    }

    public bool IsPlaying(AudioSource source) => playing.Contains(source);

    public void Release(AudioSource source) => playing.Remove(source);

    private void Record(string call)
    {
        Calls.Add(call);
        OnCall?.Invoke(call);
    }
}
