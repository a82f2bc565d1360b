using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// The whole game as the host starts it (the player's store in a data directory, the shipped
/// settings, the build's scenes), driven headless in 1/60 s frames by a simple scripted player
/// who swerves left and right and presses the buttons a person would.
/// </summary>
internal sealed class GameDriver : IDisposable
{
    public const float FrameSeconds = SteppedClock.FrameSeconds;

    private const int SwerveFrames = 150;
    private int steeringFrame;

    private GameDriver(GameRuntime runtime, MemoryLogSink log)
    {
        Runtime = runtime;
        Log = log;
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; }

    public string SceneName => Runtime.Scenes.ActiveScene.Name;

    public static GameDriver Start(string dataDirectory, int seed = 1)
    {
        car1Destroyed.stopScore = false;
        car1Destroyed.Instance = null;
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        var options = new HostOptions { DataDirectory = dataDirectory, Seed = seed, Headless = true };
        var runtime = GameSession.Start(options, GameScenes.CreateRegistry(), log, new NullAudioBackend { Record = false })
            ?? throw new InvalidOperationException("the game did not start");
        return new GameDriver(runtime, sink);
    }

    /// <summary>Runs frames, swerving the car one way and then the other.</summary>
    public void Play(int frames)
    {
        var input = Runtime.Input;
        for (var i = 0; i < frames; i++)
        {
            var left = steeringFrame++ / SwerveFrames % 2 == 0;
            input.SetKey(Key.Left, left);
            input.SetKey(Key.Right, !left);
            Runtime.Frame(FrameSeconds);
        }
    }

    /// <summary>Plays until <paramref name="done"/> holds; false when it still does not after <paramref name="seconds"/>.</summary>
    public bool PlayUntil(Func<bool> done, float seconds)
    {
        for (var frame = 0; frame < seconds / FrameSeconds; frame++)
        {
            if (done())
            {
                return true;
            }

            Play(1);
        }

        return done();
    }

    /// <summary>Clicks the named button once it takes input (a menu fades in first).</summary>
    public bool Click(string parentName, string buttonName, float seconds = 10f) =>
        PlayUntil(() => FindButton(parentName, buttonName)?.Click() == true, seconds);

    /// <summary>Splash, menu, planet selection, then the Earth run, each through its own button.</summary>
    public void DriveIntoEarthRun()
    {
        Assert.True(PlayUntil(() => SceneName == "Menu", 10f), "the splash never gave way to the menu; at " + SceneName);
        Assert.True(Click("canvas", "play"), "the menu's play button never took a click");
        Assert.True(PlayUntil(() => SceneName == "PlanetSelect", 10f), "the planet selection never loaded; at " + SceneName);
        Assert.True(Click("EarthCard", "play"), "Earth's play button never took a click");
        Assert.True(PlayUntil(() => SceneName == "EarthPlanet" && car1Destroyed.stopScore, 10f), "the Earth run never started; at " + SceneName);
    }

    public void Dispose() => GameSession.Stop(Runtime);

    private Button? FindButton(string parentName, string buttonName)
    {
        var scene = Runtime.Scenes.ActiveScene;
        foreach (var parent in scene.AllObjects())
        {
            if (parent.Name == parentName && Descendant(parent, buttonName)?.GetComponent<Button>() is { } button)
            {
                return button;
            }
        }

        return null;
    }

    private static SceneObject? Descendant(SceneObject parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (Descendant(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
