/*
 * Checks that runs survive writing and reading unchanged, and that files the game cannot play are
 * refused with a single warning line. SampleRun builds the run that these tests and others in the
 * namespace write to bytes; the refusal tests put spoiled or unplayable files on disk and open
 * them through ReplayHost, with a sink collecting the warnings.
 */
using OrbitRally.Desktop;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Replays;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>A run with every kind of frame: steady, paused, uneven (more paces than one byte can name), each steering.</summary>
    internal static RunReplay SampleRun(int frames = 2000)
    {
        // The fixed seed makes each call with the same count return equal frames, and a shorter
        // run is the start of a longer one.
        var random = new Random(5);
        var list = new List<ReplayFrame>();
        for (var i = 0; i < frames; i++)
        {
            // Every third step is 1/60 s; the others fall between 0.004 and 0.034 in steps of
            // 0.0001, up to 301 different values and so more than the 256 a byte can hold.
            var step = i % 3 == 0 ? 1f / 60f : (float)Math.Round(0.004 + random.NextDouble() * 0.03, 4);
            // Frames 501 to 599 are paused, so a run of 300 frames has no pause. The steering
            // flags repeat every 7 and every 11 frames, so 77 frames show each combination; frame
            // 21, for example, has both set.
            list.Add(new ReplayFrame(step, i is > 500 and < 600 ? 0f : 1f, i % 7 < 2, i % 11 > 8));
        }

        return new RunReplay(Planets.Mars.SceneName, car: 9, seed: -12345, list) { Distance = 27.5f };
    }

    [Fact]
    public void Runs_come_back_frame_for_frame()
    {
        // The second run has no frames, which covers an empty record next to a long one.
        var runs = new[] { SampleRun(), new RunReplay(Planets.Earth.SceneName, 0, 7) };

        var back = ReplayFile.Read(ReplayFile.Write(runs, "1.2.3"), "1.2.3");

        Assert.Equal(2, back.Count);
        Assert.Equal((runs[0].Scene, runs[0].Car, runs[0].Seed, runs[0].Distance), (back[0].Scene, back[0].Car, back[0].Seed, back[0].Distance));
        Assert.Equal(runs[0].Frames, back[0].Frames);
        Assert.Empty(back[1].Frames);
    }

    /// <summary>
    /// Each row holds a case name, a function from a good file's bytes to the bytes to test, and
    /// the text the warning must contain. Rows that ignore their input supply a whole file of their
    /// own.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refusals => new()
    {
        { "another version", _ => ReplayFile.Write([SampleRun()], "0.9.0"), "was recorded by Orbit Rally 0.9.0" },
        { "a flipped bit", b => Flip(b, b.Length / 3), "is damaged" },
        { "cut short", b => b[..(b.Length - 40)], "is damaged" },
        { "no replay at all", _ => "hello, world, this is text"u8.ToArray(), "is not an Orbit Rally replay" },
        { "empty", _ => [], "is not an Orbit Rally replay" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_the_game_cannot_play_is_refused_with_one_clear_line(string what, Func<byte[], byte[]> spoil, string reason)
    {
        var file = Path.Combine(Path.GetTempPath(), $"orbit-refused-{Guid.NewGuid():N}.orrp");
        File.WriteAllBytes(file, spoil(ReplayFile.Write([SampleRun()], GameVersion.Current)));
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        try
        {
            // The case name is the assertion message, so a failure tells which file was accepted.
            Assert.True(ReplayHost.Open(file, GameScenes.CreateRegistry(), log) is null, what);
        }
        finally
        {
            File.Delete(file);
        }

        var line = Assert.Single(sink.Warnings);
        Assert.Contains(reason, line);
        Assert.StartsWith($"The replay {file} ", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_file_naming_a_scene_or_car_the_game_lacks_is_refused()
    {
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var file = Path.Combine(Path.GetTempPath(), $"orbit-refused-{Guid.NewGuid():N}.orrp");
        // Both files are intact and of the current version, so the refusal must come from what
        // they name: first the scene, then the car. One sink serves both, hence two warnings.
        foreach (var run in new[] { new RunReplay("Menu", 0, 1), new RunReplay(Planets.Earth.SceneName, 15, 1) })
        {
            File.WriteAllBytes(file, ReplayFile.Write([run], GameVersion.Current));
            Assert.Null(ReplayHost.Open(file, GameScenes.CreateRegistry(), log));
        }

        File.Delete(file);
        Assert.Equal(2, sink.Warnings.Count());
        Assert.All(sink.Warnings, w => Assert.Contains("names no", w));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Changes the array in place and returns the same one; the caller passes bytes it has just
        // written and does not use again.
        bytes[at] ^= 0x10;
        return bytes;
    }
}
