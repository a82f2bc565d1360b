using OrbitRally.Game.Settings;

namespace OrbitRally.Desktop.Platform;

/// <summary>A monitor's place on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Puts the window back where the game last closed: on that monitor when it is still there
/// (else the first), at that size but never larger than the monitor, and moved as little as
/// needed to lie wholly on it.
/// </summary>
internal static class WindowPlacement
{
    public static WindowPlace Fit(WindowPlace last, IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
        {
            return last;
        }

        var index = last.Monitor >= 0 && last.Monitor < monitors.Count ? last.Monitor : 0;
        var m = monitors[index];
        var width = Math.Clamp(last.Width, Math.Min(minWidth, m.Width), m.Width);
        var height = Math.Clamp(last.Height, Math.Min(minHeight, m.Height), m.Height);

        // A window from a monitor that is gone opens in the middle of the first one.
        var (x, y) = index == last.Monitor ? (last.X, last.Y) : (m.X + (m.Width - width) / 2, m.Y + (m.Height - height) / 2);
        return new WindowPlace(index, Math.Clamp(x, m.X, m.X + m.Width - width), Math.Clamp(y, m.Y, m.Y + m.Height - height), width, height);
    }
}
