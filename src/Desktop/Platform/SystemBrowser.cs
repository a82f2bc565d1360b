using System.Diagnostics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Menus;

namespace OrbitRally.Desktop.Platform;

/// <summary>
/// Opens web links with the desktop's own handler (xdg-open). The address goes over as one
/// argument and never through a shell, and a desktop without a handler only costs a warning.
/// </summary>
public sealed class SystemBrowser : IUrlOpener
{
    private readonly DebugLog log;

    public SystemBrowser(DebugLog log) => this.log = log;

    public void Open(string url)
    {
        // The game's links pass this gate already; the host checks again since anything may call it.
        if (!LinkOpener.IsWebLink(url))
        {
            log.Warning("The system browser was asked to open something that is not a web address; ignored.");
            return;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            if (process is null)
            {
                log.Warning("Could not start xdg-open to open a link.");
            }
        }
        catch (Exception ex)
        {
            log.Warning($"Could not open a link in the system browser: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
