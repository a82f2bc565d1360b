using System.Diagnostics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Menus;

namespace OrbitRally.Desktop.Platform;

/// <summary>
/// Opens web links with the desktop's own handler (xdg-open). The address goes over as one
/// argument and never through a shell, and a desktop without a handler only costs a warning
/// and a note with the address. The handler is waited for off the main thread: one still
/// running after a few seconds is a browser that took the link.
/// </summary>
public sealed class SystemBrowser : IUrlOpener
{
    private static readonly TimeSpan HandlerWait = TimeSpan.FromSeconds(8);

    private readonly DebugLog log;

    public SystemBrowser(DebugLog log) => this.log = log;

    public Task<bool> Open(string url)
    {
        // The game's links pass this gate already; the host checks again since anything may call it.
        if (!LinkOpener.IsWebLink(url))
        {
            log.Warning("The system browser was asked to open something that is not a web address; ignored.");
            return Task.FromResult(false);
        }

        Process? process;
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            process = Process.Start(start);
        }
        catch (Exception ex)
        {
            log.Warning($"Could not open a link in the system browser: {ex.GetType().Name}: {ex.Message}");
            return Task.FromResult(false);
        }

        if (process is null)
        {
            log.Warning("Could not start xdg-open to open a link.");
            return Task.FromResult(false);
        }

        return Outcome(process);
    }

    private async Task<bool> Outcome(Process process)
    {
        using (process)
        {
            using var patience = new CancellationTokenSource(HandlerWait);
            try
            {
                await process.WaitForExitAsync(patience.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return true;
            }

            if (process.ExitCode != 0)
            {
                log.Warning($"xdg-open could not open a link (exit code {process.ExitCode}): no browser took it.");
                return false;
            }

            return true;
        }
    }
}
