/*
 * Crafts two replay files once in set-up and then times how long the reader takes to refuse each.
 * The files differ only in the run body: one writer lambda fills it, and the sealing step
 * compresses it and adds a matching header and digest. Each benchmark returns the refusal's
 * message, so the work has a result.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using OrbitRally.Game.Replays;

namespace OrbitRally.Bench;

/// <summary>
/// What a crafted replay costs before it is refused: the worst a stranger can send (runs that
/// unpack to the whole 4 MB, every byte a frame, refused only at the last byte) against a small
/// file that claims fifty million frames (refused at its count, as the bomb that once took 4.6 GB).
/// </summary>
[MemoryDiagnoser]
public class HostileReplayBenchmarks
{
    private byte[] worst = null!;
    private byte[] claims = null!;

    [GlobalSetup]
    public void Craft()
    {
        // The run takes 37 bytes beyond one per frame (26 before the frames, 9 extra in the first,
        // 2 after), so 128 keeps the whole just under the limit.
        worst = Sealed(w => Run(w, frames: ReplayFile.MaxUnpackedBytes - 128, trailing: true));
        claims = Sealed(w => Run(w, frames: 0, claimed: 50_000_000));
    }

    [Benchmark(Baseline = true)]
    public string ClaimedFrames() => Refusal(claims);

    [Benchmark]
    public string WholeLimitThenRefused() => Refusal(worst);

    private static string Refusal(byte[] file)
    {
        try
        {
            ReplayFile.Read(file, GameVersion.Current);
            // Not caught below, so a file that reads without refusal fails the benchmark instead
            // of timing a success.
            throw new InvalidOperationException("a crafted file was read");
        }
        catch (ReplayRefusedException refused)
        {
            return refused.Message;
        }
    }

    private static void Run(BinaryWriter w, int frames, int? claimed = null, bool trailing = false)
    {
        w.Write7BitEncodedInt(1);
        w.Write("EarthPlanet");
        w.Write7BitEncodedInt(0);
        w.Write(1);
        w.Write(1f);
        // A claimed count replaces the true one here only; the loop still writes just the real
        // frames.
        w.Write7BitEncodedInt(claimed ?? frames);
        for (var i = 0; i < frames; i++)
        {
            if (i == 0)
            {
                w.Write((byte)(63 << 2));
                w.Write7BitEncodedInt(0);
                w.Write(1f / 60f);
                w.Write(1f);
            }
            else
            {
                // The upper six bits stay clear, so no values follow and the frame is a single
                // byte.
                w.Write((byte)(i & 3));
            }
        }

        w.Write7BitEncodedInt(0);
        if (trailing)
        {
            w.Write((byte)1);
        }
    }

    private static byte[] Sealed(Action<BinaryWriter> body)
    {
        using var raw = new MemoryStream();
        using (var writer = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true))
        {
            body(writer);
        }

        using var packed = new MemoryStream();
        // Disposed before the length is read below, since Brotli writes its last block on closing.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            brotli.Write(raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }

        using var file = new MemoryStream();
        using (var header = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            header.Write("ORRP"u8);
            header.Write((byte)1);
            header.Write(GameVersion.Current);
            header.Write((int)packed.Length);
            header.Write(packed.ToArray());
        }

        // The digest covers header and packed body alike, so it must come last.
        var content = file.ToArray();
        return [.. content, .. SHA256.HashData(content)];
    }
}
