using System.Diagnostics;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// A display for window tests: the one in DISPLAY when there is one, else a private Xvfb on a
/// display number it picks itself, with a private sound server beside it (where PulseAudio is
/// installed), both stopped again on dispose. Window tests run side by side, each on its own.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    // The sound servers of the displays open now, so a game started on one plays into its own.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, PulseServer> SoundOf = new();

    private readonly Process? xvfb;
    private readonly PulseServer? sound;

    private DisplayServer(string display, Process? xvfb, PulseServer? sound)
    {
        Display = display;
        this.xvfb = xvfb;
        this.sound = sound;
        if (sound is not null)
        {
            SoundOf[display] = sound;
        }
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
            return new DisplayServer(existing, null, null);
        }

        var path = XvfbPath ?? throw new InvalidOperationException(Unavailable);
        var process = Process.Start(new ProcessStartInfo(path)
        {
            // -displayfd: the server takes the first display number no other server holds and
            // writes it once it accepts connections, so servers started side by side (by this
            // run or another one on the machine) never race for a number.
            // -noreset: a bare Xvfb resets when its last client leaves and refuses connections
            // meanwhile, so a game that closes its window and opens it again (as the anti-aliasing
            // choice does on a software renderer) would at times find no display.
            ArgumentList = { "-displayfd", "1", "-screen", "0", $"{screen}x24", "-nolisten", "tcp", "-noreset" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();

        // Waiting on another process is no game time.
        var number = process.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartTimeout) || !int.TryParse(number.Result, out var display))
        {
            Stop(process);
            throw new InvalidOperationException($"Xvfb did not come up within {StartTimeout.TotalSeconds} s.");
        }

        // Nothing more comes on it, but it is read to its end so the server never blocks on it.
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            return new DisplayServer($":{display}", process, PulseServer.Unavailable is null ? PulseServer.Start() : null);
        }
        catch
        {
            // A display nobody will dispose of must not outlive the test.
            Stop(process);
            throw;
        }
    }

    /// <summary>Points a process at <paramref name="display"/>, and at its sound server when it is one of these displays.</summary>
    public static void Apply(ProcessStartInfo start, string display)
    {
        start.Environment["DISPLAY"] = display;
        if (SoundOf.TryGetValue(display, out var sound))
        {
            start.Environment["PULSE_SERVER"] = sound.Address;
        }
    }

    public void Dispose()
    {
        if (xvfb is not null)
        {
            Stop(xvfb);
        }

        if (sound is not null)
        {
            SoundOf.TryRemove(Display, out _);
            sound.Dispose();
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
}
