using System.Diagnostics;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// A display for window tests: the one in DISPLAY when there is one, else a private Xvfb on a
/// free display number, stopped again on dispose.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    private readonly Process? xvfb;

    private DisplayServer(string display, Process? xvfb)
    {
        Display = display;
        this.xvfb = xvfb;
    }

    /// <summary>The value for DISPLAY, such as ":99".</summary>
    public string Display { get; }

    public static string? ExistingDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    public static string? XvfbPath => SystemPath.Find("Xvfb");

    /// <summary>Why no display can be had on this machine, or null when one can.</summary>
    public static string? Unavailable =>
        ExistingDisplay is null && XvfbPath is null ? "No DISPLAY is set and Xvfb is not installed, so no window can be opened." : null;

    /// <param name="screen">The private display's size, such as "1920x1080"; a display already in DISPLAY keeps its own.</param>
    public static DisplayServer Open(string screen = "1280x720")
    {
        if (ExistingDisplay is { } existing)
        {
            return new DisplayServer(existing, null);
        }

        var path = XvfbPath ?? throw new InvalidOperationException(Unavailable);
        var number = FreeDisplayNumber();
        var process = Process.Start(new ProcessStartInfo(path)
        {
            // -noreset: a bare Xvfb resets when its last client leaves and refuses connections
            // meanwhile, so a game that closes its window and opens it again (as the anti-aliasing
            // choice does on a software renderer) would at times find no display.
            ArgumentList = { $":{number}", "-screen", "0", $"{screen}x24", "-nolisten", "tcp", "-noreset" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // The server is ready once its socket takes a connection: the file appears when the socket
        // is bound, a little before it listens, and on a loaded machine a game started in between
        // is refused. Waiting on another process is no game time.
        var socket = $"/tmp/.X11-unix/X{number}";
        var clock = Stopwatch.StartNew();
        while (!Accepts(socket) && !process.HasExited && clock.Elapsed < StartTimeout)
        {
            Thread.Sleep(50);
        }

        if (!Accepts(socket))
        {
            Stop(process);
            throw new InvalidOperationException($"Xvfb :{number} did not come up within {StartTimeout.TotalSeconds} s.");
        }

        return new DisplayServer($":{number}", process);
    }

    private static bool Accepts(string socket)
    {
        if (!File.Exists(socket))
        {
            return false;
        }

        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try
        {
            probe.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (xvfb is not null)
        {
            Stop(xvfb);
        }
    }

    private static void Stop(Process process)
    {
        // Asked politely, Xvfb removes its lock file and socket; killed, it leaves them behind.
        if (!process.HasExited && Terminate(process.Id, SignalTerminate) == 0)
        {
            process.WaitForExit(5000);
        }

        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    private const int SignalTerminate = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);

    private static int FreeDisplayNumber()
    {
        for (var n = 90; n < 400; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return n;
            }
        }

        throw new InvalidOperationException("No free X display number between :90 and :399.");
    }
}
