using System.Diagnostics;
using System.Text;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// The game's executable started in its hidden crash-drill mode, with its output collected as
/// whole lines only: a line the kill cut short is never read as an acknowledgement.
/// </summary>
internal sealed class DrillProcess : IDisposable
{
    private readonly Process process;
    private readonly Thread reader;
    private readonly List<string> lines = new();
    private readonly StringBuilder errors = new();

    private DrillProcess(Process process)
    {
        this.process = process;
        reader = new Thread(ReadWholeLines) { IsBackground = true };
        reader.Start();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
    }

    public static DrillProcess Start(string dataDirectory, int seed, int? frames = null)
    {
        string[] arguments = ["--crash-drill", "--data-dir", dataDirectory, "--seed", seed.ToString()];
        return StartGame(frames is { } count ? [.. arguments, "--frames", count.ToString()] : arguments);
    }

    /// <summary>The game's executable with any other arguments, its output collected the same way.</summary>
    public static DrillProcess StartGame(params string[] arguments)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "OrbitRally.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(game);
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        return new DrillProcess(Process.Start(info) ?? throw new InvalidOperationException("the game did not start"));
    }

    public int ExitCode => process.ExitCode;

    public string Errors
    {
        get
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    /// <summary>The whole lines printed so far.</summary>
    public List<string> Lines()
    {
        lock (lines)
        {
            return new List<string>(lines);
        }
    }

    /// <summary>Waits for a line on standard error that contains <paramref name="fragment"/>.</summary>
    public bool WaitForError(string fragment, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Errors.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }

            if (process.HasExited)
            {
                return Errors.Contains(fragment, StringComparison.Ordinal);
            }

            Thread.Sleep(2);
        }

        return false;
    }

    public bool WaitForLine(string line, TimeSpan timeout) => WaitForLine(l => l == line, timeout);

    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            lock (lines)
            {
                if (lines.Any(match))
                {
                    return true;
                }
            }

            if (process.HasExited)
            {
                return false;
            }

            Thread.Sleep(2);
        }

        return false;
    }

    /// <summary>Sends a signal such as SIGTERM (15) or SIGINT (2), which asks the game to end as closing its window does.</summary>
    public void Signal(int signal) => Assert.Equal(0, SendSignal(process.Id, signal));

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>SIGKILL: the process gets no chance to finish anything.</summary>
    public void Kill()
    {
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        WaitForExit(TimeSpan.FromSeconds(30));
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        var exited = process.WaitForExit(timeout);
        if (exited)
        {
            // The timed wait does not wait for the error lines still being handed over; this one does.
            process.WaitForExit();
            reader.Join(TimeSpan.FromSeconds(10));
        }

        return exited;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Kill();
        }

        process.Dispose();
    }

    private void ReadWholeLines()
    {
        var stream = process.StandardOutput.BaseStream;
        var pending = new List<byte>();
        var buffer = new byte[4096];
        int count;
        while ((count = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < count; i++)
            {
                if (buffer[i] != (byte)'\n')
                {
                    pending.Add(buffer[i]);
                    continue;
                }

                var line = Encoding.UTF8.GetString(pending.ToArray()).TrimEnd('\r');
                pending.Clear();
                lock (lines)
                {
                    lines.Add(line);
                }
            }
        }
    }
}
