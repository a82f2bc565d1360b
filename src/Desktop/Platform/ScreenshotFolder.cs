namespace OrbitRally.Desktop.Platform;

/// <summary>How F12 names its screenshots, in the pictures folder of <see cref="Game.Persistence.PlayerFolders"/>.</summary>
public static class ScreenshotFolder
{
    /// <summary>A new file in <paramref name="folder"/>, named by the moment, so screenshots sort by when they were taken; null without a folder.</summary>
    public static string? NewFilePath(string? folder, DateTime now) =>
        folder is null ? null : Path.Combine(folder, $"orbit-rally-{now:yyyyMMdd-HHmmss-fff}.png");
}
