using System.Security.Cryptography;
using OrbitRally.Engine.Storage;

namespace OrbitRally.Game.Replays;

/// <summary>
/// Keeps the bytes of a planet's stored best that cannot be read in a file of the data
/// directory, best-replay-unreadable-&lt;scene&gt;-&lt;start of its hash&gt;.orrp, so that a later
/// best taking its row destroys nothing. The name comes from the bytes: the same row met at
/// every start is kept once.
/// </summary>
internal static class UnreadableBest
{
    /// <summary>The path of the copy of <paramref name="bytes"/> in <paramref name="directory"/>; null when it cannot be made.</summary>
    public static string? KeepAside(string scene, byte[] bytes, string? directory)
    {
        if (string.IsNullOrEmpty(directory))
        {
            return null;
        }

        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 6));
        var path = Path.Combine(directory, $"best-replay-unreadable-{SafeName(scene)}-{hash}.orrp");
        if (File.Exists(path))
        {
            return path;
        }

        try
        {
            AtomicFile.Write(path, bytes);
            return path;
        }
        catch (AtomicFileException)
        {
            return null;
        }
    }

    // The scene comes from the database: only its plain letters and digits go into a file name.
    private static string SafeName(string scene)
    {
        Span<char> name = stackalloc char[Math.Min(scene.Length, 40)];
        for (var i = 0; i < name.Length; i++)
        {
            name[i] = char.IsAsciiLetterOrDigit(scene[i]) ? scene[i] : '_';
        }

        return name.ToString();
    }
}
