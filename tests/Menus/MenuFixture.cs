using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Menus;

namespace OrbitRally.Tests.Menus;

/// <summary>A loading panel as a scene builds it: hidden, with its bar and text inside.</summary>
internal sealed record LoadingPanel(SceneObject Panel, ProgressBar Slider, Text Text)
{
    public static LoadingPanel Create(Scene scene)
    {
        var panel = scene.CreateObject("LoadingPanel");
        panel.SetActive(false);
        var slider = panel.CreateChild("Slider").AddComponent<ProgressBar>();
        var text = panel.CreateChild("Percent").AddComponent<Text>();
        return new LoadingPanel(panel, slider, text);
    }

    public void Wire(loadingBar host)
    {
        host.lodingUI = Panel;
        host.slider = Slider;
        host.loadingText = Text;
    }

    public void Wire(AndroidBackpress host)
    {
        host.lodingUI = Panel;
        host.slider = Slider;
        host.loadingText = Text;
    }

    public void Wire(PlanetLoader host)
    {
        host.lodingUI = Panel;
        host.slider = Slider;
        host.loadingText = Text;
    }
}

/// <summary>A headless runtime over a small build list, with its log kept in memory.</summary>
internal sealed class MenuFixture
{
    /// <summary>The build index of the scene the loaders load in these tests.</summary>
    public const int LevelIndex = 1;

    private MenuFixture(GameRuntime runtime, MemoryLogSink log)
    {
        Runtime = runtime;
        Log = log;
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; }

    public LoadingPanel Panel { get; private set; } = null!;

    /// <summary>Starts a scene "Start" (build index 0) made by <paramref name="build"/>, with a scene "Level" (index 1) after it.</summary>
    public static MenuFixture Start(
        Action<Scene, MenuFixture> build,
        PlatformInfo? platform = null,
        IPreferences? preferences = null,
        int levelBuildSteps = 4)
    {
        var log = new MemoryLogSink();
        var debugLog = new DebugLog();
        debugLog.AddSink(log);
        MenuFixture? fixture = null;
        var registry = new SceneRegistry()
            .Add("Start", scene => build(scene, fixture!))
            .Add(new DelegateSceneDefinition("Level", _ => BuildInSteps(levelBuildSteps)));
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Log = debugLog,
            Platform = platform,
            Preferences = preferences,
            Scenes = registry,
        });

        // One build step per frame, so a load takes a known number of frames.
        runtime.Scenes.LoadBudgetPerFrame = TimeSpan.Zero;
        fixture = new MenuFixture(runtime, log);
        runtime.Scenes.Start("Start");
        return fixture;
    }

    /// <summary>Makes the loading panel of the start scene; call it inside the build.</summary>
    public LoadingPanel CreatePanel(Scene scene) => Panel = LoadingPanel.Create(scene);

    public string ActiveSceneName => Runtime.Scenes.ActiveScene.Name;

    /// <summary>Lines that say a hook or task threw.</summary>
    public IEnumerable<string> Faults => Log.Warnings.Where(w => w.Contains(" failed in its ", StringComparison.Ordinal));

    private static IEnumerable<float> BuildInSteps(int steps)
    {
        for (var i = 1; i <= steps; i++)
        {
            yield return i / (float)steps;
        }
    }
}
