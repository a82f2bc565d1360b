/*
 * Checks the replay file format from both sides: runs written by ReplayFile come back the same,
 * and bytes it should not accept end in a ReplayRefusedException with a reason. Sound input comes
 * from SampleRun, which other tests use too. Broken input comes from CraftedReplay, which builds
 * bodies field by field and seals them, so that a refusal comes from the check under test and not
 * from the checksum. Some tests call ReplayFile directly, while others go through ReplayHost.Open,
 * which turns a refusal into null and one logged warning.
 */
using OrbitRally.Desktop.Replays;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;

namespace OrbitRally.Tests.Replays;

/// <summary>
/// Tests that need a real file give it a fresh GUID in the temp folder, so runs side by side do not
/// meet, and delete it afterwards.
/// </summary>
public sealed class ReplayFileTests
{
    /// <summary>A run with every kind of frame: steady, paused, uneven (more paces than one byte can name), each steering.</summary>
    internal static RunReplay SampleRun(int frames = 2000)
    {
        // A fixed seed gives the same run every time, so a failure at some frame can be repeated.
        var random = new Random(5);
        var list = new List<ReplayFrame>();
        for (var i = 0; i < frames; i++)
        {
            // Every third frame lasts exactly 1/60 s. The others are rounded to four decimals
            // between 0.004 and 0.034, which allows 301 different values, more than the 256 a
            // single byte can tell apart.
            var step = i % 3 == 0 ? 1f / 60f : (float)Math.Round(0.004 + random.NextDouble() * 0.03, 4);
            // Frames 501 to 599 are paused, so a run of 200 frames has no pause. The two steering
            // flags follow cycles of 7 and 11 frames and so meet in every combination: frame 0
            // sets just the first, frame 9 just the second, frame 21 both and frame 2 neither.
            list.Add(new ReplayFrame(step, i is > 500 and < 600 ? 0f : 1f, i % 7 < 2, i % 11 > 8));
        }

        return new RunReplay(Planets.Mars.SceneName, car: 9, seed: -12345, list) { Distance = 27.5f };
    }

    [Fact]
    public void Runs_come_back_frame_for_frame()
    {
        var day = new DateOnly(2027, 1, 3);
        // The second run has no frames and no day, and the third has a day but no frames, so empty
        // lists and missing values are tested next to a full run.
        var runs = new[] { SampleRun(), new RunReplay(Planets.Earth.SceneName, 0, 7), new RunReplay(Planets.Earth.SceneName, 2, 8, day: day) { Distance = 3.25f } };

        var back = ReplayFile.Read(ReplayFile.Write(runs, "1.2.3"), "1.2.3");

        Assert.Equal(3, back.Count);
        Assert.Equal((runs[0].Scene, runs[0].Car, runs[0].Seed, runs[0].Distance), (back[0].Scene, back[0].Car, back[0].Seed, back[0].Distance));
        // Compares frame by frame with exact floats: a step that came back even slightly rounded
        // would fail, since a replay depends on the same steps.
        Assert.Equal(runs[0].Frames, back[0].Frames);
        Assert.Empty(back[1].Frames);
        Assert.Equal((null, (DateOnly?)day, 3.25f), (back[0].Day, back[2].Day, back[2].Distance));
    }

    [Fact]
    public void The_ghosts_path_comes_back_to_the_millimetre_and_its_turns_to_a_hair()
    {
        // 200 frames leave room for the 60 poses added below, as a track with more poses than the
        // run has frames is refused on reading.
        var run = SampleRun(200);
        var random = new Random(9);
        for (var i = 0; i < 60; i++)
        {
            var position = new System.Numerics.Vector3(random.NextSingle() * 60f - 30f, random.NextSingle() * 60f - 30f, random.NextSingle() * 60f - 30f);
            var turn = System.Numerics.Quaternion.Normalize(new System.Numerics.Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            run.Track.Add(new GhostPose(position, turn));
        }

        var back = Assert.Single(ReplayFile.Read(ReplayFile.Write([run], "1.2.3"), "1.2.3")).Track;

        Assert.Equal(run.Track.Count, back.Count);
        for (var i = 0; i < back.Count; i++)
        {
            // Rounding each axis to the nearest millimetre moves a point by at most 0.5 mm × √3,
            // about 0.87 mm, so 0.9 mm just allows for that and nothing coarser.
            Assert.True(System.Numerics.Vector3.Distance(run.Track[i].Position, back[i].Position) <= 0.0009f, $"pose {i}: {run.Track[i].Position} came back as {back[i].Position}");

            // A turn and its negation are the same turn.
            var alike = Math.Abs(System.Numerics.Quaternion.Dot(run.Track[i].Rotation, back[i].Rotation));
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so 0.99999 allows a difference of about half a degree.
            Assert.True(alike >= 0.99999f, $"pose {i}: {run.Track[i].Rotation} came back as {back[i].Rotation}");
        }
    }

    [Fact]
    public void A_file_of_the_format_before_daily_runs_still_reads_with_its_claim_and_no_day()
    {
        // Every best kept before daily runs existed is a format-1 file of this same version.
        var old = CraftedReplay.WithBody(CraftedReplay.Run(distance: 12.5f), format: 1);

        var run = Assert.Single(ReplayFile.Read(old, GameVersion.Current));

        // The distance is still read from the older format, the day is null, and the three frames
        // are those CraftedReplay.Run makes by default.
        Assert.Equal((12.5f, (DateOnly?)null, 3), (run.Distance, run.Day, run.Frames.Count));
        // The day is stored as its day number plus one, so code 700000 means day 699999. The same
        // body builder with format 2 has to give the date back.
        Assert.Equal(new DateOnly(2027, 1, 3), Assert.Single(ReplayFile.Read(CraftedReplay.WithBody(CraftedReplay.Run(dayCode: new DateOnly(2027, 1, 3).DayNumber + 1), format: 2), GameVersion.Current)).Day);
    }

    /// <summary>
    /// Each function is given the bytes of a sound file for the current version and either spoils
    /// them or ignores them and returns others. The text after it is part of the expected warning.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refusals => new()
    {
        { "another version", _ => ReplayFile.Write([SampleRun()], "0.9.0"), "was recorded by Orbit Rally 0.9.0" },
        { "a format still to come", _ => CraftedReplay.WithBody(CraftedReplay.Run(), format: 3), "another format (3)" },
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
            // Open reports a refusal by returning null. The finally block deletes the file even if
            // this assertion fails or Open throws.
            Assert.True(ReplayHost.Open(file, log) is null, what);
        }
        finally
        {
            File.Delete(file);
        }

        var line = Assert.Single(sink.Warnings);
        Assert.Contains(reason, line);
        Assert.StartsWith($"The replay {file} ", line);
        // Together with the single warning above, this keeps the message to one line in the log,
        // whatever the file contained.
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>Files a stranger could send, each sealed with a correct checksum, and the reason each is refused for.</summary>
    public static TheoryData<string, byte[], string> CraftedFiles => new()
    {
        { "a body that is no Brotli", CraftedReplay.AroundPacked("not brotli at all, just text"u8.ToArray()), "are not Brotli" },
        { "a Brotli body cut short", CraftedReplay.AroundPacked(CraftedReplay.Pack(CraftedReplay.Unpacked(CraftedReplay.Run(frames: 4000)))[..^8]), "cut short" },
        { "bytes after the Brotli body", CraftedReplay.AroundPacked([.. CraftedReplay.Pack(CraftedReplay.Unpacked(CraftedReplay.Run())), 1, 2, 3]), "follow the end" },
        { "a body that unpacks past the limit", CraftedReplay.AroundPacked(CraftedReplay.Pack(new byte[ReplayFile.MaxUnpackedBytes + 1])), "unpacks to more than 4 MB" },
        { "a claimed body longer than the file", CraftedReplay.AroundPacked(CraftedReplay.Pack([0]), claimedLength: int.MaxValue), "claims 2147483647 bytes" },
        { "a claimed body shorter than the file", CraftedReplay.AroundPacked(CraftedReplay.Pack([0]), claimedLength: 1), "claims 1 bytes" },
        { "a version text of a gigabyte", CraftedReplay.Seal([.. "ORRP"u8, 1, 0x80, 0x80, 0x80, 0x80, 0x04, 0, 0, 0, 0]), "a version of 1073741824 bytes" },
        { "a negative run count", CraftedReplay.WithBody(w => w.Write7BitEncodedInt(-1)), "run count wider than 31 bits" },
        { "runs claimed past the bytes", CraftedReplay.WithBody(w => w.Write7BitEncodedInt(100_000)), "claims 100000 runs" },
        { "fifty million frames claimed", CraftedReplay.WithBody(CraftedReplay.Run(frameCount: 50_000_000)), "claims 50000000 frames" },
        { "a scene that is no planet", CraftedReplay.WithBody(CraftedReplay.Run(scene: "Menu")), "names no planet run of this game: 'Menu'" },
        { "a scene name of a megabyte", CraftedReplay.WithBody(CraftedReplay.Run(scene: new string('E', 1 << 20))), "a scene name of 1048576 bytes" },
        { "a scene name that is no text", CraftedReplay.WithBody(w => { w.Write7BitEncodedInt(1); w.Write((byte)2); w.Write((byte)0xC3); w.Write((byte)0x28); w.Write(new byte[12]); }), "scene name that is not text" },
        { "a car past the garage", CraftedReplay.WithBody(CraftedReplay.Run(car: 15)), "names no car of this game: 15" },
        { "a negative car", CraftedReplay.WithBody(CraftedReplay.Run(car: -1)), "car wider than 31 bits" },
        { "a distance that is no number", CraftedReplay.WithBody(CraftedReplay.Run(distance: float.NaN)), "a distance of NaN" },
        { "a negative distance", CraftedReplay.WithBody(CraftedReplay.Run(distance: -5f)), "a distance of -5" },
        { "a time scale of 3e38", CraftedReplay.WithBody(CraftedReplay.Run(scale: 3e38f)), "at time scale 3E+38" },
        { "a time scale of 2", CraftedReplay.WithBody(CraftedReplay.Run(scale: 2f)), "at time scale 2" },
        { "a negative time scale", CraftedReplay.WithBody(CraftedReplay.Run(scale: -1f)), "at time scale -1" },
        { "a time scale that is no number", CraftedReplay.WithBody(CraftedReplay.Run(scale: float.NaN)), "at time scale NaN" },
        { "a frame longer than the engine allows", CraftedReplay.WithBody(CraftedReplay.Run(step: 0.3f)), "a frame of 0.3 s" },
        { "a negative frame", CraftedReplay.WithBody(CraftedReplay.Run(step: -0.01f)), "a frame of -0.01 s" },
        { "an endless frame", CraftedReplay.WithBody(CraftedReplay.Run(step: float.PositiveInfinity)), "a frame of Infinity s" },
        { "a frame pace never given", CraftedReplay.WithBody(w => { CraftedReplay.Run(frames: 0, frameCount: 1)(w); }), "frame pace that was never given" },
        { "a track longer than the run", CraftedReplay.WithBody(CraftedReplay.Run(frames: 2, trackCount: 3)), "a track of 3 poses for 2 frames" },
        { "a track longer than the run, every pose there", CraftedReplay.WithBody(CraftedReplay.Run(frames: 2, trackCount: 3, after: new byte[12])), "a track of 3 poses for 2 frames" },
        { "a track claiming more poses than its bytes hold", CraftedReplay.AroundPacked(CraftedReplay.Pack(CraftedReplay.Unpacked(CraftedReplay.Run(frames: 3, trackCount: 3))[..^12])), "a track of 3 poses for 3 frames" },
        { "bytes after the last run", CraftedReplay.WithBody(CraftedReplay.Run(after: [9])), "bytes follow its last run" },
        { "a daily run on Mars", CraftedReplay.WithBody(CraftedReplay.Run(scene: Planets.Mars.SceneName, dayCode: 700_000), format: 2), "a daily run of day 699999 on MarsPlanet" },
        { "a day past the calendar", CraftedReplay.WithBody(CraftedReplay.Run(dayCode: int.MaxValue), format: 2), "a daily run of day 2147483646" },
        { "a file larger than any replay", CraftedReplay.AroundPacked(new byte[ReplayFile.MaxFileBytes]), "is larger than any replay" },
    };

    [Theory]
    [MemberData(nameof(CraftedFiles))]
    public void A_crafted_file_with_a_sound_checksum_is_refused_with_the_reason(string what, byte[] bytes, string reason)
    {
        // Assert.Throws accepts exactly this exception type, so an end-of-stream or format error
        // escaping from the reader fails the test.
        var refused = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Read(bytes, GameVersion.Current));

        Assert.True(refused.Message.Contains(reason), $"{what}: {refused.Message}");
        // These files carry the current version or are refused for other reasons, so none may be
        // reported as a replay from another version.
        Assert.False(refused.FromAnotherVersion, what);
    }

    [Fact]
    public void Every_cut_and_every_changed_byte_of_a_sealed_body_is_refused_or_read_never_thrown_otherwise()
    {
        var unpacked = CraftedReplay.Unpacked(CraftedReplay.Run(frames: 40, trackCount: 5));
        var random = new Random(29);
        var outcomes = new List<string>();
        // Every shorter length from 0 up to one byte less than the whole is packed and sealed
        // afresh, so the cut is visible only to the code that reads the unpacked body.
        for (var cut = 0; cut < unpacked.Length; cut++)
        {
            outcomes.Add(Outcome(CraftedReplay.AroundPacked(CraftedReplay.Pack(unpacked.AsSpan(0, cut)))));
        }

        for (var i = 0; i < 3000; i++)
        {
            // A fresh copy each time, so that every round differs from the sound body in one byte
            // at most and changes do not pile up.
            var changed = (byte[])unpacked.Clone();
            changed[random.Next(changed.Length)] = (byte)random.Next(256);
            outcomes.Add(Outcome(CraftedReplay.AroundPacked(CraftedReplay.Pack(changed))));
        }

        // The cuts come first in the list, one for each length, and all of them must be refused. A
        // changed byte may still give a valid run, or be the same value as before, so for those it
        // is enough that nothing else is thrown.
        Assert.All(outcomes.Take(unpacked.Length), o => Assert.StartsWith("refused", o));
        Assert.DoesNotContain(outcomes, o => o.StartsWith("threw"));

        static string Outcome(byte[] file)
        {
            try
            {
                ReplayFile.Read(file, GameVersion.Current);
                return "read";
            }
            catch (ReplayRefusedException refused)
            {
                return "refused: " + refused.Message;
            }
            catch (Exception ex)
            {
                // Any other exception is turned into text, so the loops run to the end and the
                // assertion can show what was thrown.
                return $"threw {ex}";
            }
        }
    }

    [Fact]
    public void A_recording_too_long_for_one_file_keeps_its_latest_runs_in_a_file_the_game_reads()
    {
        // Three runs of a million and a half frames: the three unpack to more than a file holds, the last two do not.
        var runs = Enumerable.Range(0, 3).Select(i => new RunReplay(Planets.Earth.SceneName, i, i, [.. Enumerable.Repeat(new ReplayFrame(1f / 60f, 1f, i == 2, false), 1_500_000)])).ToList();
        var file = Path.Combine(Path.GetTempPath(), $"orbit-long-{Guid.NewGuid():N}.orrp");
        try
        {
            // Save returns how many runs it kept, here two of the three, and does not fail because
            // the whole recording is too long.
            Assert.Equal(2, ReplayFile.Save(file, runs, GameVersion.Current));

            var back = ReplayFile.Load(file, GameVersion.Current);
            // Each run's car is its index, so cars 1 and 2 show that the oldest run was dropped
            // and the order kept. Only the last run has its first steering flag set, so the next
            // check would notice frames taken from another run.
            Assert.Equal([1, 2], back.Select(r => r.Car));
            Assert.Equal(runs[2].Frames, back[1].Frames);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_file_naming_a_scene_or_car_the_game_lacks_is_refused()
    {
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var file = Path.Combine(Path.GetTempPath(), $"orbit-refused-{Guid.NewGuid():N}.orrp");
        // Write accepts both runs as they are. The scene and the car are checked when the file is
        // opened, so each pass must end in null.
        foreach (var run in new[] { new RunReplay("Menu", 0, 1), new RunReplay(Planets.Earth.SceneName, 15, 1) })
        {
            File.WriteAllBytes(file, ReplayFile.Write([run], GameVersion.Current));
            Assert.Null(ReplayHost.Open(file, log));
        }

        File.Delete(file);
        // Both files report to the same sink, so two warnings mean exactly one for each.
        Assert.Equal(2, sink.Warnings.Count());
        Assert.All(sink.Warnings, w => Assert.Contains("names no", w));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Flips a single bit, for example 0x41 becomes 0x51, so the byte is sure to change. The
        // array is altered in place, which is fine for callers that pass freshly written bytes.
        bytes[at] ^= 0x10;
        return bytes;
    }
}
