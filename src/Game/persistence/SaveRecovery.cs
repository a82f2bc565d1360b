namespace OrbitRally.Game.Persistence;

/// <summary>Keeps an unreadable stored record in a file, so that starting over destroys nothing.</summary>
internal static class SaveRecovery
{
    /// <summary>
    /// Writes <paramref name="text"/> to a new save-unreadable-&lt;UTC time&gt;.xml in <paramref name="directory"/>
    /// and returns its path; null when there is no directory or the file cannot be written.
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
            for (var attempt = 0; ; attempt++)
            {
                var name = attempt == 0 ? $"save-unreadable-{stamp}.xml" : $"save-unreadable-{stamp}-{attempt}.xml";
                var path = Path.Combine(directory, name);
                try
                {
                    // CreateNew: an earlier copy is never overwritten.
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(file);
                    writer.Write(text);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
