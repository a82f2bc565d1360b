namespace OrbitRally.Desktop.CommandLine;

/// <summary>The file <c>--record</c> names, checked before a session starts.</summary>
internal static class RecordTarget
{
    /// <summary>
    /// Why <c>--record PATH</c> could not be written at the end of the session, found before it
    /// starts: the path is a folder, or its folder does not exist; null when it looks writable.
    /// </summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--record {path}: that is no usable path ({ex.Message}).";
        }

        if (Directory.Exists(full) && new DirectoryInfo(full).LinkTarget is null)
        {
            return $"--record {path}: that is a folder; give the file to write.";
        }

        var folder = Path.GetDirectoryName(full);
        if (!Directory.Exists(folder))
        {
            return $"--record {path}: its folder does not exist.";
        }

        // The file is written by a fresh file beside it: one made and removed now shows the folder takes it.
        var probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.probe");
        try
        {
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.DeleteOnClose).Dispose();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--record {path}: its folder cannot be written ({ex.Message}).";
        }
    }
}
