namespace OrbitRally.Desktop;

/// <summary>Where F12 puts its screenshots: an "Orbit Rally" folder in the XDG pictures directory, else in ~/Pictures.</summary>
public static class ScreenshotFolder
{
    public const string FolderName = "Orbit Rally";

    public static string Resolve(Func<string, string?> environment)
    {
        var pictures = environment("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(pictures) || !Path.IsPathRooted(pictures))
        {
            var home = environment("HOME");
            pictures = Path.Combine(string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home, "Pictures");
        }

        return Path.Combine(pictures, FolderName);
    }

    /// <summary>A new file in the folder, named by the moment, so screenshots sort by when they were taken.</summary>
    public static string NewFilePath(Func<string, string?> environment, DateTime now) =>
        Path.Combine(Resolve(environment), $"orbit-rally-{now:yyyyMMdd-HHmmss-fff}.png");
}
