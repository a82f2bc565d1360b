/*
 * Turns a PNG file into plain RGBA bytes that the window tests can check pixel by pixel. Read
 * walks the chunks after the signature, takes the layout from IHDR and gathers the IDAT data until
 * IEND. Decode then inflates that data as one zlib stream and has Unfilter restore each row from
 * the row above it, so rows must be handled from top to bottom. The result is a PngImage with four
 * bytes per pixel, whether or not the file had alpha.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>A decoded image: 8-bit RGBA pixels, row by row from the top.</summary>
public sealed class PngImage
{
    public PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // Rows lie end to end, four bytes a pixel: in an image 4 wide, pixel (1, 2) starts at (2 *
        // 4 + 1) * 4 = 36.
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

/// <summary>
/// Reads the PNGs the game's screenshots are saved as: 8-bit RGB or RGBA, not interlaced,
/// any of the five row filters. Anything else is refused with a clear message.
/// </summary>
public static class PngReader
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static PngImage Read(string path) => Read(File.ReadAllBytes(path));

    public static PngImage Read(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        // IDAT chunks may split the zlib stream at any byte, so they are joined here and inflated
        // only once IEND is reached.
        using var compressed = new MemoryStream();
        var offset = Signature.Length;
        while (offset + 8 <= file.Length)
        {
            // A length above int.MaxValue throws OverflowException here instead of turning
            // negative.
            var length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset)));
            var type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            var data = file.AsSpan(offset + 8, length);
            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte CRC, which is stepped
            // over unread.
            offset += 12 + length;
            // Chunk types without a case, such as text or gamma, are skipped.
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    var bitDepth = data[8];
                    var colorType = data[9];
                    var interlace = data[12];
                    channels = colorType switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new NotSupportedException($"PNG colour type {colorType} is not read here (only RGB and RGBA)."),
                    };
                    if (bitDepth != 8 || interlace != 0)
                    {
                        throw new NotSupportedException("Only 8-bit, non-interlaced PNGs are read here.");
                    }

                    break;
                case "IDAT":
                    compressed.Write(data);
                    break;
                case "IEND":
                    return Decode(width, height, channels, compressed.ToArray());
            }
        }

        throw new InvalidDataException("The PNG ends before its IEND chunk.");
    }

    private static PngImage Decode(int width, int height, int channels, byte[] compressed)
    {
        // IHDR sets channels to 3 or 4, so 0 means that none came before IEND.
        if (channels == 0)
        {
            throw new InvalidDataException("The PNG has no IHDR chunk.");
        }

        var stride = width * channels;
        // Each row carries one filter byte ahead of its pixels: a 4×5 RGB image has a stride of 12
        // and inflates to 5 * 13 = 65 bytes. ReadExactly throws if the stream holds fewer.
        var raw = new byte[height * (stride + 1)];
        using (var inflater = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress))
        {
            inflater.ReadExactly(raw);
        }

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the PNG filters take as the row above the first one.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            Unfilter(filter, current, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = current[x * channels];
                rgba[o + 1] = current[x * channels + 1];
                rgba[o + 2] = current[x * channels + 2];
                rgba[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Works in place from left to right, so row[i - bpp] is already decoded when it serves as
    /// left. Left and upLeft count as 0 within the first pixel.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] above, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            var predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
            };
            // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
            row[i] = (byte)(row[i] + predicted);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20, c =
    /// 5 the estimate is 25, the distances are 15, 5 and 20, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
