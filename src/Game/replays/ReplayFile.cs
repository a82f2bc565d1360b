/*
 * Turns recorded runs into one checksummed byte array and back again. Write puts a header in front
 * of what Compress and WriteRun produce, then appends a hash of everything before it; Save puts
 * that result on disk. Load fetches the bytes and Read checks mark, hash, format and version in
 * that order before Decompress and ReadRun rebuild the runs. WriteRun and ReadRun must handle the
 * same fields in the same order, since nothing in the stream names or delimits them. No state is
 * kept between calls, and input that fails a check surfaces as ReplayRefusedException.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Replays;

/// <summary>
/// The replay file: a short header (a mark, the format, the game version), the runs packed and
/// Brotli-compressed, and a SHA-256 of all that. A frame usually costs one byte before
/// compression: its length and time scale are an index into the run's table of the pairs seen,
/// beside the two steering bits; a run at a steady rate compresses to almost nothing.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Read refuses any other value, so a change to the byte layout needs a new number here.
    /// </summary>
    private const byte Format = 1;
    /// <summary>
    /// The largest value six bits can hold. Pace indexes 0 to 62 fit in the frame's own byte; 63
    /// says that the index follows separately.
    /// </summary>
    private const int EscapeCode = 63;
    private const int HashLength = 32;
    /// <summary>
    /// These limits are checked before a list is allocated with the count as its capacity, so a
    /// nonsensical count is refused without first claiming memory for it.
    /// </summary>
    private const int MaxRuns = 100_000;
    private const int MaxFrames = 50_000_000;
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

    /// <summary>Writes the file next to its place and moves it there, so a crash never leaves half a replay.</summary>
    public static void Save(string path, IReadOnlyList<RunReplay> runs, string version)
    {
        // Made absolute so that a bare file name also yields a directory to create.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file sits in the same directory, so the move is a rename rather than a
        // copy to another volume.
        var temporary = full + ".part";
        File.WriteAllBytes(temporary, Write(runs, version));
        File.Move(temporary, full, overwrite: true);
    }

    /// <summary>The runs of a replay file made by <paramref name="version"/>.</summary>
    /// <exception cref="ReplayRefusedException">The file is no replay, is damaged, or comes from another version.</exception>
    public static IReadOnlyList<RunReplay> Read(ReadOnlySpan<byte> bytes, string version)
    {
        // The shortest length accepted is 4 + 1 + 32 = 37 bytes, which keeps the slices below
        // within range.
        if (bytes.Length < Mark.Length + 1 + HashLength || !bytes[..Mark.Length].SequenceEqual(Mark))
        {
            throw new ReplayRefusedException("is not an Orbit Rally replay");
        }

        var content = bytes[..^HashLength];
        if (!SHA256.HashData(content).AsSpan().SequenceEqual(bytes[^HashLength..]))
        {
            throw new ReplayRefusedException("is damaged (its checksum does not match)");
        }

        try
        {
            using var reader = new BinaryReader(new MemoryStream(content.ToArray()), Encoding.UTF8);
            reader.ReadBytes(Mark.Length);
            var format = reader.ReadByte();
            // The version string is read only when the format matches, as another format may lay
            // out the rest differently.
            var madeBy = format == Format ? reader.ReadString() : $"another format ({format})";
            if (format != Format || madeBy != version)
            {
                throw new ReplayRefusedException($"was recorded by Orbit Rally {madeBy} and this is {version}; a replay plays only on the version that made it");
            }

            var length = reader.ReadInt32();
            // ReadBytes returns fewer bytes when the stream runs out and throws
            // ArgumentOutOfRangeException for a negative length; the catch below covers the latter
            // as an ArgumentException. The version refusal thrown above is not in that filter and
            // passes through unchanged.
            return Decompress(reader.ReadBytes(length));
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException or OverflowException)
        {
            throw new ReplayRefusedException($"is damaged ({ex.Message})");
        }
    }

    /// <summary>Reads the file at <paramref name="path"/>; a missing or unreadable file is refused like a damaged one.</summary>
    public static IReadOnlyList<RunReplay> Load(string path, string version)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"cannot be read ({ex.Message})");
        }

        return Read(bytes, version);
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
        writer.Write7BitEncodedInt(run.Frames.Count);
        // Gives each distinct pair of step and time scale the next free index, in order of first
        // appearance. ReadRun grows its list in the same order, so the table itself is never
        // stored.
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
                // Steering takes bits 0 and 1, the index bits 2 to 7. Right alone with index 5
                // gives 2 | 20 = 22.
                writer.Write((byte)(steering | index << 2));
                continue;
            }

            // Covers both a new pace and a known one whose index is 63 or more. A run's first
            // frame takes ten bytes: the escape byte, index 0 and two floats.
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
            // A quaternion and its negative are the same rotation. Choosing the one with W not
            // negative lets W be left out and recomputed as a positive root.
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

    private static IReadOnlyList<RunReplay> Decompress(byte[] body)
    {
        using var brotli = new BrotliStream(new MemoryStream(body), CompressionMode.Decompress);
        using var reader = new BinaryReader(brotli, Encoding.UTF8);
        var count = Checked(reader.Read7BitEncodedInt(), MaxRuns, "run count");
        var runs = new List<RunReplay>(count);
        for (var i = 0; i < count; i++)
        {
            runs.Add(ReadRun(reader));
        }

        return runs;
    }

    private static RunReplay ReadRun(BinaryReader reader)
    {
        var scene = reader.ReadString();
        var car = Checked(reader.Read7BitEncodedInt(), int.MaxValue - 1, "car");
        var seed = reader.ReadInt32();
        var distance = reader.ReadSingle();
        var count = Checked(reader.Read7BitEncodedInt(), MaxFrames, "frame count");
        var frames = new List<ReplayFrame>(count);
        var table = new List<(float Step, float Scale)>();
        for (var i = 0; i < count; i++)
        {
            var b = reader.ReadByte();
            var index = b >> 2;
            if (index == EscapeCode)
            {
                // An index equal to the table's size announces a new pair, whose two floats
                // follow; a smaller one refers back, and a larger one is refused.
                index = Checked(reader.Read7BitEncodedInt(), table.Count, "frame pace");
                if (index == table.Count)
                {
                    var step = reader.ReadSingle();
                    var scale = reader.ReadSingle();
                    // Written as negated range tests so that NaN, which fails every comparison, is
                    // refused too.
                    if (!(step >= 0f && step <= GameTime.MaxFrameStep) || !(scale >= 0f && float.IsFinite(scale)))
                    {
                        throw new InvalidDataException($"a frame of {step} s at time scale {scale}");
                    }

                    table.Add((step, scale));
                }
            }
            else if (index >= table.Count)
            {
                throw new InvalidDataException("a frame pace that was never given");
            }

            var pace = table[index];
            frames.Add(new ReplayFrame(pace.Step, pace.Scale, (b & 1) != 0, (b & 2) != 0));
        }

        var replay = new RunReplay(scene, car, seed, frames) { Distance = distance };
        var poses = Checked(reader.Read7BitEncodedInt(), MaxFrames, "track length");
        for (var i = 0; i < poses; i++)
        {
            var position = new Vector3(reader.ReadInt16(), reader.ReadInt16(), reader.ReadInt16()) / PositionUnit;
            var x = reader.ReadInt16() / TurnUnit;
            var y = reader.ReadInt16() / TurnUnit;
            var z = reader.ReadInt16() / TurnUnit;
            // Recovers W from the unit length. Rounding can push the sum of squares slightly above
            // 1, so the root's argument is held at zero or more, and Normalize then evens out the
            // remaining error.
            var w = MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y - z * z));
            replay.Track.Add(new GhostPose(position, Quaternion.Normalize(new Quaternion(x, y, z, w))));
        }

        return replay;
    }

    /// <summary>
    /// Both ends are inclusive: 0 and max pass. The exception reaches the caller of Read as a
    /// refusal.
    /// </summary>
    private static int Checked(int value, int max, string what) =>
        value < 0 || value > max ? throw new InvalidDataException($"a {what} of {value}") : value;
}

/// <summary>A replay the game will not play, with the reason as the end of one plain sentence ("The replay FILE …").</summary>
public sealed class ReplayRefusedException(string reason) : Exception(reason);
