using System.Globalization;
using OrbitRally.Game.Replays;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>A friend's replay file raced in the real window with real keys: its seed is the run's, its car the ghost on screen.</summary>
[Collection(nameof(RaceWindowTests))]
public sealed class RaceWindowTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromMinutes(3);

    private readonly DirectoryInfo work = Directory.CreateTempSubdirectory("orbit-race-");

    public void Dispose() => work.Delete(recursive: true);

    [WindowFact]
    public void Racing_a_file_from_the_command_line_plays_its_seed_with_its_ghost_beside_the_car()
    {
        var file = Path.Combine(work.FullName, "friend.orrp");
        var bot = GameProcess.RunHeadless(Wait, "--headless", "--bot", "--seed", "9", "--game-seconds", "120", "--record", file);
        Assert.True(bot.Exit == 0, bot.Errors);
        var friend = ReplayFile.Load(file, GameVersion.Current).MaxBy(r => r.Distance)!;
        var seed = friend.Seed.ToString(CultureInfo.InvariantCulture);

        using var game = LiveGame.Start("--race", file);
        game.WaitForLine("Showing PlanetSelect", Wait);
        game.WaitForButton("RACE", timeout: Wait);
        game.Keep(game.Screenshot("offer"), "race");

        // RACE has the focus: Enter starts the run.
        game.Tap("Return");
        game.WaitForLine($"A run of EarthPlanet on seed {seed}.", Wait);
        game.WaitForLine($"The ghost drives the raced file's run ({friend.Distance.ToString("0.0", CultureInfo.InvariantCulture)} m, seed {seed}).", Wait);
        game.WaitForLine("Showing EarthPlanet", Wait);

        // Steered off the friend's line, the see-through car is seen apart from the player's.
        game.Tap("Left", 1500);
        game.WaitForLabel(410, 108, 460, 32, $"RACING A FRIEND'S {friend.Distance.ToString("0.0", CultureInfo.InvariantCulture)}m", Wait);
        game.Keep(game.Screenshot("race"), "race");
    }

    [WindowFact]
    public void Export_on_the_game_over_panel_writes_the_run_into_the_replays_folder_with_a_real_click()
    {
        // On this seed the meteors soon find a car nobody steers; each frame plays a tenth of a second.
        using var game = LiveGame.Start("--scene", "EarthPlanet", "--seed", "35", "--fixed-step", "0.1");
        game.WaitForLine("the car is a burning wreck", Wait);
        game.WaitForButton("EXPORT", timeout: Wait);
        game.Press("EXPORT");
        var saved = game.WaitForLine("Replay saved: ", Wait);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(game.WorkDirectory, "data", "replays")));
        Assert.EndsWith(file, saved);
        var run = Assert.Single(ReplayFile.Load(file, GameVersion.Current));
        Assert.StartsWith("Earth-", Path.GetFileName(file));
        Assert.EndsWith(run.Distance.ToString("0.0", CultureInfo.InvariantCulture) + "m.orrp", file);
    }
}
