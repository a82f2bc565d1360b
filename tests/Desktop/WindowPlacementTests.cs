/*
 * Covers restoring the window: fitting a remembered place to the monitors present now, and keeping
 * that place in the player's settings file between loads.
 */
using OrbitRally.Desktop.Platform;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Settings;
using OrbitRally.Tests.Persistence;

namespace OrbitRally.Tests.Desktop;

public sealed class WindowPlacementTests
{
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)];

    /// <summary>
    /// Monitor index, then x, y, width and height in desktop coordinates. Pulled in: 1920 + 2560 −
    /// 1280 = 3200 across and 1440 − 720 = 720 down. Centred: (1920 − 1280) / 2 = 320 and (1080 −
    /// 720) / 2 = 180.
    /// </summary>
    public static TheoryData<string, WindowPlace, MonitorArea[], WindowPlace> Cases => new()
    {
        { "where it was", new(1, 2100, 100, 1600, 900), TwoMonitors, new(1, 2100, 100, 1600, 900) },
        { "hanging off the right edge, pulled in", new(1, 4000, 900, 1280, 720), TwoMonitors, new(1, 3200, 720, 1280, 720) },
        { "larger than its monitor, shrunk to it", new(0, -50, 10, 2560, 1440), TwoMonitors, new(0, 0, 0, 1920, 1080) },
        { "its monitor gone: the middle of the first", new(1, 2100, 100, 1280, 720), [new(0, 0, 1920, 1080)], new(0, 320, 180, 1280, 720) },
        { "below the least size: raised to it", new(0, 10, 10, 100, 50), TwoMonitors, new(0, 10, 10, 480, 270) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindowOpensOnItsLastMonitorAtItsLastSizeFittedToThatMonitor(string _, WindowPlace last, MonitorArea[] monitors, WindowPlace expected) =>
        Assert.Equal(expected, WindowPlacement.Fit(last, monitors, 480, 270));

    [Fact]
    public void TheLastPlaceIsKeptInThePlayersFile()
    {
        using var dir = new TempDirectory();
        var path = dir.File(PlayerSettingsFile.FileName);
        var log = new DebugLog();
        // Setting the property must itself write the file, as no save call follows. The negative y
        // checks that a place above the desktop origin survives.
        PlayerSettingsFile.Load(path, log).LastWindow = new WindowPlace(1, 2100, -20, 1600, 900);

        Assert.Equal(new WindowPlace(1, 2100, -20, 1600, 900), PlayerSettingsFile.Load(path, log).LastWindow);
    }
}
