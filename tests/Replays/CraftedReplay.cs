using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;

namespace OrbitRally.Tests.Replays;

/// <summary>
/// Replay files as a stranger could make them: any unpacked body or packed bytes, wrapped in the
/// real header and sealed with a correct SHA-256, so that the reader's checks past the checksum
/// are what meets them.
/// </summary>
internal static class CraftedReplay
{
    /// <summary>A sound file around <paramref name="packed"/>, which is used as the body as it is (no Brotli is added).</summary>
    public static byte[] AroundPacked(byte[] packed, int? claimedLength = null, string? version = null, byte format = 1)
    {
        using var file = new MemoryStream();
        using (var header = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            header.Write("ORRP"u8);
            header.Write(format);
            header.Write(version ?? GameVersion.Current);
            header.Write(claimedLength ?? packed.Length);
            header.Write(packed);
        }

        return Seal(file.ToArray());
    }

    /// <summary>A sound file whose body unpacks to what <paramref name="body"/> writes.</summary>
    public static byte[] WithBody(Action<BinaryWriter> body, byte format = 1) => AroundPacked(Pack(Unpacked(body)), format: format);

    public static byte[] Unpacked(Action<BinaryWriter> body)
    {
        using var raw = new MemoryStream();
        using (var writer = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true))
        {
            body(writer);
        }

        return raw.ToArray();
    }

    public static byte[] Pack(ReadOnlySpan<byte> unpacked)
    {
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            brotli.Write(unpacked);
        }

        return packed.ToArray();
    }

    /// <summary>The content with its SHA-256 after it.</summary>
    public static byte[] Seal(ReadOnlySpan<byte> content) => [.. content, .. SHA256.HashData(content)];

    /// <summary>One run as the writer lays it out, with each field open to a stranger's choice.</summary>
    public static Action<BinaryWriter> Run(
        string? scene = null, int car = 0, float distance = 1f, int? frameCount = null, float step = 1f / 60f, float scale = 1f,
        int frames = 3, int? trackCount = null, int runCount = 1, byte[]? after = null, int? dayCode = null) => w =>
    {
        w.Write7BitEncodedInt(runCount);
        w.Write(scene ?? Planets.Earth.SceneName);
        w.Write7BitEncodedInt(car);
        w.Write(7);
        w.Write(distance);

        // Format 2 names the day of a daily run (its day number plus one, 0 for none); format 1 has no such field.
        if (dayCode is { } code)
        {
            w.Write7BitEncodedInt(code);
        }

        w.Write7BitEncodedInt(frameCount ?? frames);
        for (var i = 0; i < frames; i++)
        {
            if (i == 0)
            {
                w.Write((byte)(63 << 2));
                w.Write7BitEncodedInt(0);
                w.Write(step);
                w.Write(scale);
            }
            else
            {
                w.Write((byte)(i & 3));
            }
        }

        w.Write7BitEncodedInt(trackCount ?? 0);
        for (var i = 0; i < (trackCount ?? 0) && i < frames; i++)
        {
            for (var k = 0; k < 6; k++)
            {
                w.Write((short)100);
            }
        }

        w.Write(after ?? []);
    };
}
