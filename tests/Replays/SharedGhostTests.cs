/*
 * Hands replay files to a running game through ReplayHost.OfferToPlayer and follows what the
 * player then sees: the offer on PlanetSelect, its race and watch buttons, the ScreenNote and the
 * exported file. FriendsFile makes the input by letting a bot play in a separate in-memory game,
 * while GameDriver runs the receiving game on a data folder below the test's temporary directory.
 * Tests wait for "Menu" before they offer a file and use PlayUntil for each scene change, as those
 * take frames to happen. One test goes through the executable's command line instead.
 */
using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Replays;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Tests.Reliability;

namespace OrbitRally.Tests.Replays;

/// <summary>
/// A friend's replay file given to the running game, as a drop on the window hands it over
/// (Raylib's drop event cannot be raised under Xvfb): offered, raced on its seed with its path as
/// the ghost, and the race exported again; a file it refuses gets the command line's line on screen.
/// </summary>
public sealed class SharedGhostTests : IDisposable
{
    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("orbit-shared-ghost-");

    /// <summary>
    /// xUnit builds a new instance for each test, so each has a directory of its own. The game,
    /// declared with using inside the test, is disposed before this runs and the directory goes.
    /// </summary>
    public void Dispose() => work.Delete(recursive: true);

    /// <summary>
    /// Returns the longest run of a 90 second bot session together with the file that holds it. The
    /// version is only stamped on the file, so the same kind of run can pose as one from another
    /// version.
    /// </summary>
    private (string Path, RunReplay Run) FriendsFile(string version)
    {
        var runtime = BotHost.StartInMemory(new HostOptions { Seed = 9 }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;
        runtime.FindFirst<ReplayDesk>()!.KeepEveryRun = true;
        new BotSession(runtime, Planets.Earth.SceneName).Run(90);
        var run = runtime.FindFirst<ReplayDesk>()!.RunsSoFar().MaxBy(r => r.Distance)!;
        var path = Path.Combine(work.FullName, $"friend-{version}.orrp");
        File.WriteAllBytes(path, ReplayFile.Write([run], version));
        return (path, run);
    }

    [Fact]
    public void A_dropped_file_is_raced_on_its_seed_with_its_path_as_the_ghost_and_the_race_exports_to_the_replays_folder()
    {
        var (file, friend) = FriendsFile(GameVersion.Current);
        // Seed 4 differs from the friend's 9, so the seed found in the race below must have come
        // from the file.
        using var game = GameDriver.Start(Path.Combine(work.FullName, "data"), seed: 4);
        Assert.True(game.PlayUntil(() => game.SceneName == "Menu", 10f));

        Assert.True(ReplayHost.OfferToPlayer(game.Runtime, file, game.Runtime.Log));
        Assert.True(game.PlayUntil(() => game.SceneName == "PlanetSelect", 10f), game.SceneName);
        Assert.True(game.Click("offerBox", "race"), "RACE never took a click");
        // Despite its name, stopScore is true while the run is going and turns false when it is
        // over; the wait for the race's end below reads it the same way.
        Assert.True(game.PlayUntil(() => game.SceneName == Planets.Earth.SceneName && car1Destroyed.stopScore, 10f), game.SceneName);

        Assert.Equal(friend.Seed, game.Runtime.FindFirst<RunRecorder>()!.Recording!.Seed);
        var ghost = game.Runtime.Scenes.ActiveScene.Find("Ghost")?.GetComponent<GhostCar>();
        // A missing ghost or track gives null here, which fails against the friend's count instead
        // of throwing.
        Assert.Equal(friend.Track.Count, ghost?.track?.Count);

        // Played out to its game over, the race goes to the replays folder through EXPORT.
        Assert.True(game.PlayUntil(() => !car1Destroyed.stopScore, 600f), "the race never ended");
        Assert.True(game.Click("Box", "ExportReplay", 5f), "EXPORT never took a click");
        var exported = Assert.Single(Directory.GetFiles(Path.Combine(work.FullName, "data", "replays")));
        Assert.Equal($"Replay saved: {Path.GetFileName(exported)}", game.Runtime.FindFirst<ScreenNote>()!.Shown);
        var back = Assert.Single(ReplayFile.Load(exported, GameVersion.Current));
        Assert.Equal((friend.Seed, Planets.Earth.SceneName), (back.Seed, back.Scene));
        Assert.StartsWith("Earth-", Path.GetFileName(exported));
    }

    [Fact]
    public void A_run_on_a_planet_still_locked_can_be_watched_but_not_raced()
    {
        // A single hand-made frame is enough, since the test goes no further than the opening of
        // the Moon's scene.
        var moon = new RunReplay(Planets.Moon.SceneName, 0, 5, [new ReplayFrame(1f / 60f, 1f, false, false)]) { Distance = 0f };
        var file = Path.Combine(work.FullName, "moon.orrp");
        File.WriteAllBytes(file, ReplayFile.Write([moon], GameVersion.Current));
        using var game = GameDriver.Start(Path.Combine(work.FullName, "data"), seed: 4);
        Assert.True(game.PlayUntil(() => game.SceneName == "Menu", 10f));

        Assert.True(ReplayHost.OfferToPlayer(game.Runtime, file, game.Runtime.Log));
        Assert.True(game.PlayUntil(() => game.SceneName == "PlanetSelect", 10f), game.SceneName);
        Assert.True(game.Click("offerBox", "race"), "RACE never took a click");
        // There is no event to wait for when nothing should happen, so the game gets 30 frames in
        // which a wrongly started race would leave PlanetSelect.
        game.Play(30);

        Assert.Equal("PlanetSelect", game.SceneName);
        Assert.Null(game.Runtime.FindFirst<ReplayDesk>()!.Rival);
        Assert.StartsWith("Moon is still locked", game.Runtime.FindFirst<ScreenNote>()!.Shown);
        // The refused race must leave the offer on screen, or there would be no button to click
        // here.
        Assert.True(game.Click("offerBox", "watch"), "WATCH never took a click");
        Assert.True(game.PlayUntil(() => game.SceneName == Planets.Moon.SceneName, 10f), game.SceneName);
    }

    [Fact]
    public void Export_replays_without_a_folder_writes_into_the_replays_folder_where_export_puts_them()
    {
        var data = Path.Combine(work.FullName, "data");
        var timeout = TimeSpan.FromMinutes(3);
        // The bot has to finish first: its best, left in the data folder, is what the second
        // process exports.
        var bot = OrbitRally.Tests.EndToEnd.GameProcess.RunHeadless(timeout, "--headless", "--bot", "--seed", "3", "--game-seconds", "60", "--data-dir", data);
        Assert.True(bot.Exit == 0, bot.Errors);

        var (exit, output, errors) = OrbitRally.Tests.EndToEnd.GameProcess.RunHeadless(timeout, "--export-replays", "--data-dir", data);

        Assert.True(exit == 0, errors);
        var file = Path.Combine(data, "replays", "Earth-best.orrp");
        // Only the start is compared, so the command may print more after the path.
        Assert.StartsWith(file, output.Trim());
        Assert.Equal(Planets.Earth.SceneName, Assert.Single(ReplayFile.Load(file, GameVersion.Current)).Scene);
    }

    [Fact]
    public void A_dropped_file_from_another_version_or_damaged_gets_the_command_lines_refusal_on_screen()
    {
        var (foreign, _) = FriendsFile("0.9.0");
        var damaged = Path.Combine(work.FullName, "damaged.orrp");
        var bytes = File.ReadAllBytes(foreign);
        // One flipped bit keeps the length as it was. The bytes come from the 0.9.0 file, yet the
        // refusal expected is "is damaged", so damage has to be found before the version is
        // judged.
        bytes[bytes.Length / 2] ^= 0x08;
        File.WriteAllBytes(damaged, bytes);
        using var game = GameDriver.Start(Path.Combine(work.FullName, "data"), seed: 4);
        Assert.True(game.PlayUntil(() => game.SceneName == "Menu", 10f));

        foreach (var (file, reason) in new[] { (foreign, "was recorded by Orbit Rally 0.9.0"), (damaged, "is damaged") })
        {
            var said = new MemoryLogSink();
            var log = new DebugLog();
            log.AddSink(said);
            // Opened only for its warning, with a log of its own, so the screen is compared with
            // the real text instead of a copy kept in this test.
            ReplayHost.Open(file, log);
            var commandLine = Assert.Single(said.Warnings);

            Assert.False(ReplayHost.OfferToPlayer(game.Runtime, file, game.Runtime.Log));
            game.Play(2);

            Assert.Equal(commandLine, game.Runtime.FindFirst<ScreenNote>()!.Shown);
            Assert.Contains(reason, commandLine);
            // The second file is offered in the same game, so a refusal must leave it in the menu,
            // and the second note must replace the first.
            Assert.Equal("Menu", game.SceneName);
        }
    }
}
