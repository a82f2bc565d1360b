using System.Diagnostics;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// A display for window tests: the one in DISPLAY when there is one, else a private Xvfb on a
/// free display number, stopped again on dispose.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private const int FirstDisplay = 400;
    private const int LastDisplay = 999;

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

    public static string? XvfbPath => FindOnPath("Xvfb");

    /// <summary>Why no display can be had on this machine, or null when one can.</summary>
    public static string? Unavailable =>
        ExistingDisplay is null && XvfbPath is null ? "No DISPLAY is set and Xvfb is not installed, so no window can be opened." : null;

    public static DisplayServer Open()
    {
        if (ExistingDisplay is { } existing)
        {
            return new DisplayServer(existing, null);
        }

        var path = XvfbPath ?? throw new InvalidOperationException(Unavailable);

        // Each number is tried by starting Xvfb on it: only the server that really holds the
        // display says so (-displayfd), so two test runs starting at once never share one; the
        // loser exits and tries the next number. Starting the search at a random number keeps
        // apart from other runs scanning the same numbers, whose half-started servers confuse
        // clients of the display they lost.
        var first = Random.Shared.Next(FirstDisplay, LastDisplay + 1);
        for (var tried = 0; tried <= LastDisplay - FirstDisplay; tried++)
        {
            var number = FirstDisplay + ((first - FirstDisplay + tried) % (LastDisplay - FirstDisplay + 1));
            if (File.Exists($"/tmp/.X{number}-lock"))
            {
                continue;
            }

            var process = Process.Start(new ProcessStartInfo(path)
            {
                ArgumentList = { $":{number}", "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            }) ?? throw new InvalidOperationException("Xvfb did not start.");
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var announced = process.StandardOutput.ReadLineAsync();
            if (announced.Wait(StartTimeout) && announced.Result == number.ToString(System.Globalization.CultureInfo.InvariantCulture) && Accepts(number))
            {
                return new DisplayServer($":{number}", process);
            }

            Stop(process);
        }

        throw new InvalidOperationException($"No X display between :{FirstDisplay} and :{LastDisplay} could be started.");
    }

    // The server names its display a moment before it takes connections: wait until it does.
    private static bool Accepts(int number)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            try
            {
                using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
                return true;
            }
            catch (System.Net.Sockets.SocketException)
            {
                Thread.Sleep(50);
            }
        }

        return false;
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

    private static string? FindOnPath(string name)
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
