/*
 * Runs a Ranking in a one-object scene and checks which scores reach the leaderboards, in what
 * order, and when the client's completion is logged. GameServices holds the client statically, so
 * a test that needs the call recorder installs it through GameServices.Use before building the
 * scene; the others use the local client set up by the base class constructor. Bests supplies the
 * stored distances, and a frame runs before anything is asserted. The base class's Dispose puts
 * the local services back afterwards.
 */
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Services;

namespace OrbitRally.Tests.Services;

/// <summary>Submitting the six bests and starting the game-services client.</summary>
public sealed class RankingTests : ServicesTestBase
{
    /// <summary>
    /// The order matters: the resubmission test builds its expected calls from this array and
    /// compares them as a sequence.
    /// </summary>
    private static readonly string[] Boards =
        ["HighScoreEarth", "HighScoreMoon", "HighScoreNeptune", "HighScoreMars", "HighScoreVenus", "HighScoreJupiter"];

    /// <summary>
    /// A planet left null gets no key at all, so a test can tell a missing best from a stored one.
    /// </summary>
    private static MemoryPreferences Bests(float? earth = null, float? moon = null, float? neptune = null, float? mars = null, float? venus = null, float? jupiter = null)
    {
        var preferences = new MemoryPreferences();
        (string Key, float? Value)[] bests =
            [("BestOnEarth", earth), ("BestOnMoon", moon), ("BestOnNeptune", neptune), ("BestOnMars", mars), ("BestOnVenus", venus), ("BestOnJupiter", jupiter)];
        foreach (var (key, value) in bests)
        {
            if (value is { } v)
            {
                preferences.SetFloat(key, v);
            }
        }

        return preferences;
    }

    [Fact]
    public void Set_up_submits_the_whole_metres_in_planet_order_then_initialises_the_client()
    {
        var client = new RecordingGameServices();
        GameServices.Use(ShippedSettings.Values, new LocalAdvertising(true), client);
        // The fractions tell truncation from rounding: 57.8 must give 57, 0.9 give 0 and 155.99
        // give 155, where rounding would give 58, 1 and 156. Neptune is left out to show that a
        // missing best is submitted as 0.
        var scene = ServiceScene.WithRanking(Bests(earth: 57.8f, moon: 0.9f, mars: 155.99f, venus: 200.5f, jupiter: 1000.2f));
        scene.Runtime.Frame(1f / 60f);

        Assert.Equal(
            [
                "submit HighScoreEarth 57", "submit HighScoreMoon 0", "submit HighScoreNeptune 0", "submit HighScoreMars 155",
                "submit HighScoreVenus 200", "submit HighScoreJupiter 1000", "initialize cloudSaving=False autoSignIn=True autoCloudLoad=True",
            ],
            client.Calls);
        // This compares the whole log, so any line beyond the six scores fails the test.
        Assert.Equal(["57", "0", "0", "155", "200", "1000"], scene.Log.Lines.Select(l => l.Message));
        Assert.All(scene.Log.Lines, l => Assert.Equal(LogLevel.Ordinary, l.Level));
    }

    [Fact]
    public void Initialized_is_logged_once_when_the_client_completes_on_a_later_frame()
    {
        var client = (LocalGameServices)GameServices.Client;
        var scene = ServiceScene.WithRanking(Bests());
        scene.Runtime.Frame(1f / 60f);
        Assert.DoesNotContain("Initialized", scene.Log.Messages);

        client.Tick();
        // Initialising and ticking a second time must not add another warning; the assertion below
        // expects exactly one.
        client.Initialize(false, true, true);
        client.Tick();
        scene.Runtime.Frame(1f / 60f);

        Assert.Equal(["Initialized"], scene.Log.Warnings);
        Assert.True(client.IsInitialized);
        Assert.Equal(LocalGameServices.LocalPlayerName, client.PlayerName);
    }

    [Fact]
    public void Calling_submit_score_again_rereads_and_submits_all_six_again()
    {
        var client = new RecordingGameServices();
        GameServices.Use(ShippedSettings.Values, new LocalAdvertising(true), client);
        var preferences = Bests(earth: 10.4f);
        var scene = ServiceScene.WithRanking(preferences);
        scene.Runtime.Frame(1f / 60f);
        preferences.SetFloat("BestOnEarth", 80.7f);
        // Drops the first frame's six submissions and its initialize call, so the final comparison
        // also proves that submit_score does not initialise the client again.
        client.Calls.Clear();

        scene.Ranking.submit_score();

        Assert.Equal(Boards.Select(b => b == "HighScoreEarth" ? "submit HighScoreEarth 80" : $"submit {b} 0"), client.Calls);
    }

    [Fact]
    public void Submissions_before_initialisation_are_kept_by_the_local_client()
    {
        var scene = ServiceScene.WithRanking(Bests(earth: 57.8f, jupiter: 300.1f));
        scene.Runtime.Frame(1f / 60f);

        // No Tick has run yet, so these values were stored while initialisation was still pending.
        Assert.Equal(57, GameServices.Client.Leaderboard("HighScoreEarth").BestSubmitted);
        Assert.Equal(300, GameServices.Client.Leaderboard("HighScoreJupiter").BestSubmitted);
        Assert.Equal(0, GameServices.Client.Leaderboard("HighScoreMoon").BestSubmitted);
    }

    [Fact]
    public void A_ranking_gone_with_its_scene_before_initialisation_is_no_longer_called()
    {
        var client = GameServices.Client;
        var scene = ServiceScene.WithRanking(Bests());
        scene.Runtime.Frame(1f / 60f);
        scene.Ranking.Object.Destroy();
        scene.Runtime.Frame(1f / 60f);

        // The client outlives the scene object. With a live ranking this completion would lead to
        // the "Initialized" warning, so an empty list shows the destroyed one was not called.
        client.Tick();

        Assert.Empty(scene.Log.Warnings);
    }

    /// <summary>Writes down every call, in order, and never completes.</summary>
    private sealed class RecordingGameServices : IGameServices
    {
        /// <summary>
        /// The empty accessors discard subscribers, so completion can never be raised from here.
        /// </summary>
        public event Action? InitializationComplete
        {
            add { }
            remove { }
        }

        public List<string> Calls { get; } = new();

        public void Initialize(bool enableCloudSaving, bool autoSignIn, bool autoCloudLoad) =>
            Calls.Add($"initialize cloudSaving={enableCloudSaving} autoSignIn={autoSignIn} autoCloudLoad={autoCloudLoad}");

        /// <summary>
        /// A new board per call is enough, because boards hold no score and write to the owner's
        /// shared list.
        /// </summary>
        public ILeaderboard Leaderboard(string internalId) => new Board(this, internalId);

        public void Tick()
        {
        }

        private sealed class Board(RecordingGameServices owner, string internalId) : ILeaderboard
        {
            public string InternalId => internalId;

            public string PlatformId => internalId;

            public long? BestSubmitted => null;

            public void SubmitScore(long score, Action<bool>? done = null)
            {
                // A callback would never be invoked here, so passing one fails the test instead of
                // being silently ignored.
                Assert.Null(done);
                owner.Calls.Add($"submit {internalId} {score}");
            }
        }
    }
}
