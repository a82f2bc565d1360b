using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Cameras;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Replays;

/// <summary>
/// The replay file: a short header (a mark, the format, the game version), the runs packed and
/// Brotli-compressed, and a SHA-256 of all that. Each run carries the distance it claims to have
/// reached, which a replay of its frames confirms or refutes; since format 2 it also names the
/// day of a daily run. Format 1 files (every best kept before that) are still read, as no daily runs. A frame usually costs one byte before
/// compression: its length and time scale are an index into the run's table of the pairs seen,
/// beside the two steering bits; a run at a steady rate compresses to almost nothing.
/// </summary>
public static class ReplayFile
{
    private const byte Format = 2;

    // Runs written before daily runs existed: no day field.
    private const byte FormatWithoutDays = 1;
    private const int EscapeCode = 63;
    private const int HashLength = 32;
    private static readonly byte[] Mark = "ORRP"u8.ToArray();

    /// <summary>The file's bytes for <paramref name="runs"/>, stamped with <paramref name="version"/>.</summary>
    public static byte[] Write(IReadOnlyList<RunReplay> runs, string version)
    {
        using var file = new MemoryStream();
        using (var header = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            header.Write(Mark);
            header.Write(Format);
            header.Write(version);
            // Compressed into its own array first, because the length has to be written ahead of
            // the body.
            var body = Compress(runs);
            header.Write(body.Length);
            header.Write(body);
        }

        // The buffer behind the stream may be longer than what was written, so the hash covers
        // only the first Length bytes. The header writer is already disposed here, which flushes
        // it.
        var hash = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(hash);
        return file.ToArray();
    }

    /// <summary>
    /// Writes the file whole or not at all: never through a link, never half a replay. Runs that
    /// together would unpack to more than a file may hold are cut from the oldest, so the file
    /// written is always one the game reads; returns how many of the last runs it holds.
    /// </summary>
    /// <exception cref="AtomicFileException">It could not be written; nothing of it is left.</exception>
    public static int Save(string path, IReadOnlyList<RunReplay> runs, string version)
    {
        var fitting = LatestThatFit(runs);
        AtomicFile.Write(path, Write(fitting, version));
        return fitting.Count;
    }

    private static IReadOnlyList<RunReplay> LatestThatFit(IReadOnlyList<RunReplay> runs)
    {
        // The run count comes first, in at most five bytes.
        var room = MaxUnpackedBytes - 5L;
        var first = runs.Count;
        while (first > 0 && (room -= UnpackedSize(runs[first - 1])) >= 0)
        {
            first--;
        }

        return first == 0 ? runs : runs.Skip(first).ToList();
    }

    private static long UnpackedSize(RunReplay run)
    {
        using var unpacked = new MemoryStream();
        using (var writer = new BinaryWriter(unpacked, Encoding.UTF8, leaveOpen: true))
        {
            WriteRun(writer, run);
        }

        return unpacked.Length;
    }

    /// <summary>The most a file's runs may unpack to: some ten hours of play at 60 frames a second; ten minutes take about 65 KB.</summary>
    public const int MaxUnpackedBytes = 4 * 1024 * 1024;

    /// <summary>The largest file read: packed runs never take more room than unpacked ones, plus the header.</summary>
    public const int MaxFileBytes = MaxUnpackedBytes + 64 * 1024;

    // The longest scene name and version text a file may give; the game's own are far shorter.
    private const int MaxSceneBytes = 64;
    private const int MaxVersionBytes = 256;

    // The fewest bytes a run can take unpacked: scene length, car, seed, distance, frame and pose counts.
    private const int MinRunBytes = 1 + 1 + 4 + 4 + 1 + 1;
    private const int PoseBytes = 6 * sizeof(short);

    /// <summary>The runs of a replay file made by <paramref name="version"/>.</summary>
    /// <exception cref="ReplayRefusedException">The file is no replay, is damaged, or comes from another version.</exception>
    public static IReadOnlyList<RunReplay> Read(ReadOnlySpan<byte> bytes, string version)
    {
        if (bytes.Length < Mark.Length + 1 + HashLength || !bytes[..Mark.Length].SequenceEqual(Mark))
        {
            throw new ReplayRefusedException("is not an Orbit Rally replay");
        }

        if (bytes.Length > MaxFileBytes)
        {
            throw new ReplayRefusedException($"is larger than any replay ({MaxFileBytes / (1024 * 1024)} MB at most)");
        }

        var content = bytes[..^HashLength];
        if (!SHA256.HashData(content).AsSpan().SequenceEqual(bytes[^HashLength..]))
        {
            throw new ReplayRefusedException("is damaged (its checksum does not match)");
        }

        var header = new ReplayBytes(content);
        header.Take(Mark.Length);
        var format = header.Byte();
        var known = format is Format or FormatWithoutDays;
        var madeBy = known ? header.Text("version", MaxVersionBytes) : $"another format ({format})";
        if (!known || madeBy != version)
        {
            throw new ReplayRefusedException($"was recorded by Orbit Rally {madeBy} and this is {version}; a replay plays only on the version that made it")
            {
                FromAnotherVersion = true,
            };
        }

        var length = header.Int32();
        if (length != header.Left)
        {
            throw ReplayBytes.Damaged($"it claims {length} bytes of runs and holds {header.Left}");
        }

        return ReadRuns(BoundedBrotli.Unpack(header.Take(length), MaxUnpackedBytes), withDays: format == Format);
    }

    /// <summary>Reads the file at <paramref name="path"/>; a missing, unreadable or endless file is refused like a damaged one.</summary>
    public static IReadOnlyList<RunReplay> Load(string path, string version)
    {
        // Only a regular file is read, and at most the largest replay: a FIFO would block, a device never end.
        return SmallFile.TryReadBytes(path, MaxFileBytes, out var bytes, out var problem)
            ? Read(bytes, version)
            : throw new ReplayRefusedException(problem);
    }

    private static byte[] Compress(IReadOnlyList<RunReplay> runs)
    {
        using var packed = new MemoryStream();
        // Both must be disposed before packed is read: the writer goes first, then the Brotli
        // stream writes its final block.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        using (var writer = new BinaryWriter(brotli, Encoding.UTF8))
        {
            writer.Write7BitEncodedInt(runs.Count);
            foreach (var run in runs)
            {
                WriteRun(writer, run);
            }
        }

        return packed.ToArray();
    }

    private static void WriteRun(BinaryWriter writer, RunReplay run)
    {
        writer.Write(run.Scene);
        writer.Write7BitEncodedInt(run.Car);
        writer.Write(run.Seed);
        writer.Write(run.Distance);
        writer.Write7BitEncodedInt(run.Day is { } day ? day.DayNumber + 1 : 0);
        writer.Write7BitEncodedInt(run.Frames.Count);
        var table = new Dictionary<(float, float), int>();
        foreach (var frame in run.Frames)
        {
            var steering = (frame.Left ? 1 : 0) | (frame.Right ? 2 : 0);
            var pace = (frame.Step, frame.TimeScale);
            var known = table.TryGetValue(pace, out var index);
            if (!known)
            {
                index = table.Count;
                table.Add(pace, index);
            }

            if (known && index < EscapeCode)
            {
                writer.Write((byte)(steering | index << 2));
                continue;
            }

            writer.Write((byte)(steering | EscapeCode << 2));
            writer.Write7BitEncodedInt(index);
            if (!known)
            {
                writer.Write(frame.Step);
                writer.Write(frame.TimeScale);
            }
        }

        // The ghost's path: millimetres and the turn in steps of 1/32767 are finer than any screen shows.
        writer.Write7BitEncodedInt(run.Track.Count);
        foreach (var pose in run.Track)
        {
            WriteUnits(writer, pose.Position.X, PositionUnit);
            WriteUnits(writer, pose.Position.Y, PositionUnit);
            WriteUnits(writer, pose.Position.Z, PositionUnit);
            var q = pose.Rotation.W < 0 ? -pose.Rotation : pose.Rotation;
            WriteUnits(writer, q.X, TurnUnit);
            WriteUnits(writer, q.Y, TurnUnit);
            WriteUnits(writer, q.Z, TurnUnit);
        }
    }

    private const float PositionUnit = 1000f;
    private const float TurnUnit = 32767f;

    /// <summary>
    /// Rounds to a whole number of units and clamps to 16 bits: a position of 1.5 is stored as
    /// 1500, while 40 saturates at 32767 and reads back as 32.767.
    /// </summary>
    private static void WriteUnits(BinaryWriter writer, float value, float unit) =>
        writer.Write((short)Math.Clamp(MathF.Round(value * unit), short.MinValue, short.MaxValue));

    private static List<RunReplay> ReadRuns(byte[] unpacked, bool withDays)
    {
        var body = new ReplayBytes(unpacked);
        var count = body.Count("run count");
        if (count > body.Left / MinRunBytes)
        {
            throw ReplayBytes.Damaged($"it claims {count} runs in {unpacked.Length} bytes");
        }

        var runs = new List<RunReplay>();
        for (var i = 0; i < count; i++)
        {
            runs.Add(ReadRun(ref body, withDays));
        }

        if (body.Left > 0)
        {
            throw ReplayBytes.Damaged("bytes follow its last run");
        }

        return runs;
    }

    private static RunReplay ReadRun(ref ReplayBytes body, bool withDays)
    {
        var scene = body.Text("scene name", MaxSceneBytes);
        if (Planets.BySceneName(scene) is null)
        {
            throw ReplayBytes.Damaged($"it names no planet run of this game: '{scene}'");
        }

        var car = body.Count("car");
        if (car >= FollowCameras.Count)
        {
            throw ReplayBytes.Damaged($"it names no car of this game: {car}");
        }

        var seed = body.Int32();
        var distance = body.Single();
        if (!(distance >= 0f && float.IsFinite(distance)))
        {
            throw ReplayBytes.Damaged(FormattableString.Invariant($"a distance of {distance}"));
        }

        DateOnly? day = null;
        if (withDays && body.Count("day") is > 0 and var dayCode)
        {
            // Only Earth has a daily sky.
            day = dayCode - 1 <= DateOnly.MaxValue.DayNumber && scene == Planets.Earth.SceneName
                ? DateOnly.FromDayNumber(dayCode - 1)
                : throw ReplayBytes.Damaged($"a daily run of day {dayCode - 1} on {scene}");
        }

        // Every frame takes at least a byte: a count larger than the bytes left is a lie told before a single frame is read.
        var count = body.Count("frame count");
        if (count > body.Left)
        {
            throw ReplayBytes.Damaged($"it claims {count} frames in the {body.Left} bytes left");
        }

        // Checked against the bytes just above: room for them all at once, not copied as it grows.
        var frames = new ReplayFrames(count);
        var table = new List<(float Step, float Scale)>();
        for (var i = 0; i < count; i++)
        {
            var b = body.Byte();
            var index = b >> 2;
            if (index == EscapeCode)
            {
                index = body.Count("frame pace");
                if (index > table.Count)
                {
                    throw ReplayBytes.Damaged("a frame pace that was never given");
                }

                if (index == table.Count)
                {
                    table.Add(Pace(body.Single(), body.Single()));
                }
            }
            else if (index >= table.Count)
            {
                throw ReplayBytes.Damaged("a frame pace that was never given");
            }

            var pace = table[index];
            frames.Add(new ReplayFrame(pace.Step, pace.Scale, (b & 1) != 0, (b & 2) != 0));
        }

        // The recorder notes at most one pose a frame.
        var poses = body.Count("track length");
        if (poses > count || poses > body.Left / PoseBytes)
        {
            throw ReplayBytes.Damaged($"a track of {poses} poses for {count} frames");
        }

        // Room for the whole path at once: grown by doubling, a long best left its smaller copies behind on every read.
        var replay = new RunReplay(scene, car, seed, frames, new List<GhostPose>(poses), day) { Distance = distance };

        for (var i = 0; i < poses; i++)
        {
            var position = new Vector3(body.Int16(), body.Int16(), body.Int16()) / PositionUnit;
            var x = body.Int16() / TurnUnit;
            var y = body.Int16() / TurnUnit;
            var z = body.Int16() / TurnUnit;
            var w = MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y - z * z));
            replay.Track.Add(new GhostPose(position, Quaternion.Normalize(new Quaternion(x, y, z, w))));
        }

        return replay;
    }

    // A frame's length is what the engine lets a frame be (a window frame shorter than the
    // rounding tick is recorded as 0); its time scale is one the game sets: stopped or running.
    private static (float Step, float Scale) Pace(float step, float scale) =>
        step >= 0f && step <= GameTime.MaxFrameStep && scale is 0f or 1f
            ? (step, scale)
            : throw ReplayBytes.Damaged(FormattableString.Invariant($"a frame of {step} s at time scale {scale}"));
}

/// <summary>A replay the game will not play, with the reason as the end of one plain sentence ("The replay FILE …").</summary>
public sealed class ReplayRefusedException(string reason) : Exception(reason)
{
    /// <summary>True when the file is sound but another version (or format) made it; false when it is damaged.</summary>
    public bool FromAnotherVersion { get; init; }
}
