using System.Text;

namespace OrbitRally.Game.Persistence;

/// <summary>Keeps an unreadable stored record in a file, so that starting over destroys nothing.</summary>
internal static class SaveRecovery
{
    /// <summary>How much of an unreadable text a warning quotes: enough to recognise it, never a flood.</summary>
    public const int ExcerptLength = 200;

    // Names taken by earlier copies made in the same millisecond; past this something else is wrong.
    private const int MaxNames = 100;

    /// <summary>
    /// Writes <paramref name="text"/> to a new save-unreadable-&lt;UTC time&gt;.xml in <paramref name="directory"/>
    /// and returns its path; null when there is no directory or the file cannot be written. The
    /// writing is tried once: on a full disk the part-written file is removed, never left behind.
    /// </summary>
    public static string? KeepAside(string text, string? directory)
    {
        if (string.IsNullOrEmpty(directory))
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(directory);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
            for (var attempt = 0; attempt < MaxNames; attempt++)
            {
                var name = attempt == 0 ? $"save-unreadable-{stamp}.xml" : $"save-unreadable-{stamp}-{attempt}.xml";
                var path = Path.Combine(directory, name);
                FileStream file;
                try
                {
                    // CreateNew: an earlier copy is never overwritten.
                    file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
                }
                catch (IOException) when (File.Exists(path))
                {
                    continue;
                }

                return Write(file, path, text) ? path : null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }

    /// <summary>The start of <paramref name="text"/> for a one-line warning: at most 200 characters, line breaks shown as \n.</summary>
    public static string Excerpt(string text)
    {
        var start = new StringBuilder();
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, ExcerptLength)))
        {
            switch (c)
            {
                case '\n':
                    start.Append("\\n");
                    break;
                case '\r':
                    start.Append("\\r");
                    break;
                default:
                    start.Append(char.IsControl(c) ? '\uFFFD' : c);
                    break;
            }
        }

        return text.Length > ExcerptLength ? $"{start}… ({text.Length} characters in all)" : start.ToString();
    }

    private static bool Write(FileStream file, string path, string text)
    {
        try
        {
            using (file)
            {
                // Unbuffered: every byte is written here, so closing has nothing left to fail on.
                file.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            file.Dispose();
            try
            {
                File.Delete(path);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Deleting needs no free space; if even that fails, there is nothing more to do.
            }

            return false;
        }
    }
}
