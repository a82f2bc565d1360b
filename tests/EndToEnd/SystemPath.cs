namespace OrbitRally.Tests.EndToEnd;

/// <summary>Where a program the window tests start (Xvfb, pulseaudio, parec) lies on the PATH.</summary>
internal static class SystemPath
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
