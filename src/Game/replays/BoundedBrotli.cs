using System.Buffers;
using System.IO.Compression;

namespace OrbitRally.Game.Replays;

/// <summary>
/// Unpacks a replay's Brotli body into memory, at most a fixed number of bytes: the output
/// grows as the decoder gives it, so a small body that claims to unpack to gigabytes stops at
/// the limit, and a body that is cut short, is no Brotli or has bytes after its end is refused.
/// </summary>
internal static class BoundedBrotli
{
    private const int FirstSize = 64 * 1024;

    /// <summary>The unpacked bytes of <paramref name="packed"/>; refused when they would pass <paramref name="limit"/>.</summary>
    public static byte[] Unpack(ReadOnlySpan<byte> packed, int limit)
    {
        using var decoder = new BrotliDecoder();
        var output = new byte[Math.Min(FirstSize, limit)];
        var written = 0;
        while (true)
        {
            var status = decoder.Decompress(packed, output.AsSpan(written), out var consumed, out var wrote);
            packed = packed[consumed..];
            written += wrote;
            switch (status)
            {
                case OperationStatus.Done when packed.IsEmpty:
                    return output.AsSpan(0, written).ToArray();
                case OperationStatus.Done:
                    throw ReplayBytes.Damaged("bytes follow the end of its packed runs");
                case OperationStatus.DestinationTooSmall when output.Length >= limit:
                    throw ReplayBytes.Damaged($"it unpacks to more than {limit / (1024 * 1024)} MB, more than any run takes");
                case OperationStatus.DestinationTooSmall:
                    Array.Resize(ref output, (int)Math.Min((long)output.Length * 2, limit));
                    break;
                case OperationStatus.NeedMoreData:
                    throw ReplayBytes.Damaged("its packed runs are cut short");
                default:
                    throw ReplayBytes.Damaged("its packed runs are not Brotli");
            }
        }
    }
}
