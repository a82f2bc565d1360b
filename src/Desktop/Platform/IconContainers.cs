using System.Buffers.Binary;

namespace OrbitRally.Desktop.Platform;

/// <summary>The icon files of macOS (.icns) and Windows (.ico), both holding one PNG a size.</summary>
internal static class IconContainers
{
    /// <summary>
    /// An .icns: "icns" and the file's length, then an entry a size: its type, its length with
    /// the 8-byte entry header, the PNG. Lengths are big-endian.
    /// </summary>
    public static void WriteIcns(string path, IReadOnlyList<(int Size, byte[] Png)> pngs)
    {
        var length = 8 + pngs.Sum(p => 8 + p.Png.Length);
        using var file = new BinaryWriter(File.Create(path));
        file.Write("icns"u8);
        WriteBigEndian(file, length);
        foreach (var (size, png) in pngs)
        {
            file.Write(IcnsType(size));
            WriteBigEndian(file, 8 + png.Length);
            file.Write(png);
        }
    }

    /// <summary>
    /// An .ico: a 6-byte header, a 16-byte directory entry a size (0 stands for 256), then the
    /// PNGs the entries point at. Numbers are little-endian.
    /// </summary>
    public static void WriteIco(string path, IReadOnlyList<(int Size, byte[] Png)> pngs)
    {
        using var file = new BinaryWriter(File.Create(path));
        file.Write((ushort)0);
        file.Write((ushort)1);
        file.Write((ushort)pngs.Count);
        var offset = 6 + 16 * pngs.Count;
        foreach (var (size, png) in pngs)
        {
            file.Write((byte)(size % 256));
            file.Write((byte)(size % 256));
            file.Write((byte)0);
            file.Write((byte)0);
            file.Write((ushort)1);
            file.Write((ushort)32);
            file.Write(png.Length);
            file.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in pngs)
        {
            file.Write(png);
        }
    }

    private static ReadOnlySpan<byte> IcnsType(int size) => size switch
    {
        128 => "ic07"u8,
        256 => "ic08"u8,
        512 => "ic09"u8,
        _ => throw new ArgumentOutOfRangeException(nameof(size), size, "No .icns type holds a PNG of this size."),
    };

    private static void WriteBigEndian(BinaryWriter file, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        file.Write(bytes);
    }
}
