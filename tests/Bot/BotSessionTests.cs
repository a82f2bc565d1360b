/*
 * Runs the real game in memory under the bot and checks what a session reports and how the bot
 * reacts. StartEarth makes a seeded runtime on the Earth planet, and Play runs a new session on it
 * for a number of game seconds and returns the summary. The summary's tally must depend on the
 * seed alone, while its timing varies with the machine. Two tests prepare the runtime themselves:
 * one ends the run before the session begins, the other puts a meteor in the car's way and asks
 * for one steering decision.
 */
using System.Numerics;
using System.Text.Json;
using OrbitRally.Desktop.Bot;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Gameplay.Bot;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Bot;

public sealed class BotSessionTests
{
    private static GameRuntime StartEarth(int seed) =>
        BotHost.StartInMemory(new HostOptions { Seed = seed }, GameScenes.CreateRegistry(), Planets.Earth.SceneName, new DebugLog())!;

    private static BotSummary Play(int seed, double seconds) => new BotSession(StartEarth(seed), Planets.Earth.SceneName).Run(seconds);

    [Fact]
    public void Same_seed_gives_the_same_tally_and_the_tally_shows_real_play()
    {
        var first = Play(seed: 7, seconds: 45);
        var second = Play(seed: 7, seconds: 45);

        Assert.True(first.Tally.Matches(second.Tally), $"{first.Tally}\n{second.Tally}");
        // Game time advances at 60 frames and 50 physics steps a second, so 45 seconds give 2700
        // and 2250.
        Assert.Equal(45 * 60, first.Tally.Frames);
        Assert.Equal(45 * 50, first.Tally.PhysicsSteps);
        Assert.InRange(first.Tally.MeteorsSpawned, 44, 47);
        Assert.True(first.Tally.Runs >= 1);
        Assert.True(first.Tally.PeakLiveBodies > first.Tally.MeteorsSpawned / 2);
        // Earth is the one planet played, so no other planet may show a longer distance.
        Assert.Equal(first.Tally.BestDistances.Single(b => b.Key == "Earth").Value, first.Tally.BestDistances.Max(b => b.Value));
        Assert.True(first.Tally.BestDistances.Single(b => b.Key == "Earth").Value > 5f);
    }

    [Fact]
    public void Steady_frames_that_pick_diamonds_save_the_record_without_garbage_and_report_its_share()
    {
        var summary = Play(seed: 7, seconds: 180);

        // At most the store's room for the record's text, made at the first save of the session.
        Assert.True(summary.Tally.DiamondsPicked > 3);
        // The summary holds an average per frame; multiplied back, it bounds the whole session, so
        // an allocation at each save would add up and show.
        var saveBytes = summary.Timing.SteadySaveBytesPerFrame * summary.Timing.SteadyFrames;
        Assert.InRange(saveBytes, 0, 1024);
        Assert.InRange(summary.Timing.SteadySaveBytesPerFrame, 0, summary.Timing.SteadyBytesPerFrame);
        using var doc = JsonDocument.Parse(summary.ToJson());
        Assert.True(doc.RootElement.GetProperty("timing").TryGetProperty("steadySaveBytesPerFrame", out _));
    }

    [Fact]
    public void Summary_is_one_json_line_with_the_timing_apart()
    {
        var line = Play(seed: 2, seconds: 3).ToJson();

        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(180, root.GetProperty("frames").GetInt32());
        Assert.Equal(6, root.GetProperty("bestDistances").EnumerateObject().Count());
        var timing = root.GetProperty("timing");
        Assert.True(timing.GetProperty("wallSeconds").GetDouble() > 0);
        Assert.True(timing.TryGetProperty("steadyBytesPerFrame", out _));
        // Wall time belongs under timing only, which lets the other fields be compared between
        // runs.
        Assert.False(root.TryGetProperty("wallSeconds", out _));
    }

    [Fact]
    public void Game_over_is_followed_by_a_new_run_on_the_same_planet()
    {
        var runtime = StartEarth(seed: 4);
        // Lets the scene come up, so that car1Destroyed.Instance is there to be ended.
        runtime.StepFrames(2);
        var session = new BotSession(runtime, Planets.Earth.SceneName);
        var first = car1Destroyed.Instance!;
        first.gameover_done();
        // The session meets a run that is already over, and the extra second leaves it time to
        // restart after the delay.
        var summary = session.Run(BotSession.RestartDelay + 1);

        Assert.Equal(2, summary.Tally.Runs);
        Assert.NotSame(first, car1Destroyed.Instance);
        Assert.Equal(Planets.Earth.SceneName, runtime.Scenes.ActiveScene.Name);
        Assert.False(car1Destroyed.Instance!.isDeadcheck);
    }

    [Theory]
    [InlineData(0.6f, Key.Left)]
    [InlineData(-0.6f, Key.Right)]
    public void Turns_away_from_a_meteor_on_the_strip_ahead(float side, Key expected)
    {
        var runtime = StartEarth(seed: 1);
        runtime.StepFrames(2);
        var car = runtime.FindFirst<PlayerMovementScript>()!.Transform;
        var template = runtime.FindFirst<spawnEnemies>()!.character!;
        // The offset uses the car's own axes, so a positive side is to its right and the way out
        // is left.
        var ahead = car.Position + car.Forward * 3f + car.Right * side + car.Up * 8f;
        runtime.Instantiate(template, ahead, Quaternion.Identity);

        // Called directly, with no frame stepped after the meteor is placed, so it is still where
        // the test put it.
        new SteeringBot().Steer(runtime);

        Assert.True(runtime.Input.IsDown(expected));
        Assert.False(runtime.Input.IsDown(expected == Key.Left ? Key.Right : Key.Left));
    }
}
