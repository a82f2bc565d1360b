using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Services;

namespace OrbitRally.Tests.Services;

/// <summary>Small scenes holding one services component, running in a headless runtime with a readable log.</summary>
internal sealed class ServiceScene
{
    private ServiceScene(GameRuntime runtime, MemoryLogSink log)
    {
        Runtime = runtime;
        Log = log;
    }

    public GameRuntime Runtime { get; }

    public MemoryLogSink Log { get; }

    /// <summary>
    /// Searched for again on each access. The null-forgiving operator only silences the compiler:
    /// asking for a component this scene does not hold can still yield null.
    /// </summary>
    public NetworkCheck Check => Runtime.FindFirst<NetworkCheck>()!;

    /// <summary>Presses the check, waits for its exchange to end, and runs the frame that shows the outcome.</summary>
    public void CheckConnection()
    {
        Check.checkConnection();
        Check.Fetching?.Wait();
        Runtime.StepFrames(1);
    }

    public Ranking Ranking => Runtime.FindFirst<Ranking>()!;

    public LeaderboardView View => Runtime.FindFirst<LeaderboardView>()!;

    /// <summary>The error panel (hidden, its title at the scene's size 24) with the check wired to it.</summary>
    public static ServiceScene WithNetworkCheck() => Start(
        scene =>
        {
            var panel = scene.CreateObject("errorUI");
            // The check gets its own object, not a child of the panel, so deactivating the panel
            // leaves the check's object active.
            var check = scene.CreateObject("NetworkCheck").AddComponent<NetworkCheck>();
            check.errorUI = panel;
            check.ErrorText = panel.CreateChild("ErrorText").AddComponent<Text>();
            check.Errorinfo = panel.CreateChild("Errorinfo").AddComponent<Text>();
            panel.SetActive(false);
        },
        null);

    public static ServiceScene WithRanking(IPreferences preferences) =>
        Start(scene => scene.CreateObject("Ranking").AddComponent<Ranking>(), preferences);

    /// <summary>A table object holding the view and its six row texts.</summary>
    public static ServiceScene WithLeaderboardView(IPreferences preferences) => Start(
        scene =>
        {
            var table = scene.CreateObject("Leaderboards");
            var rows = new Text?[6];
            for (var i = 0; i < rows.Length; i++)
            {
                // Array index and row name agree, Row0 to Row5, so Rows[i] is the i-th child
                // created.
                rows[i] = table.CreateChild("Row" + i).AddComponent<Text>();
            }

            table.AddComponent<LeaderboardView>().Rows = rows;
        },
        preferences);

    private static ServiceScene Start(Action<Scene> build, IPreferences? preferences)
    {
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        // Attached before the runtime exists, so messages logged during start-up are captured too.
        log.AddSink(sink);
        var registry = new SceneRegistry().Add("Services", build);
        var runtime = new GameRuntime(new RuntimeOptions { Log = log, Scenes = registry, Preferences = preferences });
        // Must be the same name as the one registered above.
        runtime.Scenes.Start("Services");
        return new ServiceScene(runtime, sink);
    }
}
