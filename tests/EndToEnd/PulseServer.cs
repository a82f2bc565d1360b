using System.Diagnostics;

namespace OrbitRally.Tests.EndToEnd;

/// <summary>
/// A private PulseAudio server for one test: a silent null sink whose monitor can be recorded,
/// reached through its own socket, its state in a temporary directory. Stopped on dispose.
/// </summary>
internal sealed class PulseServer : IDisposable
{
    public const int SampleRate = 44100;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    private readonly Process server;
    private readonly DirectoryInfo home;

    private PulseServer(Process server, DirectoryInfo home, string address)
    {
        this.server = server;
        this.home = home;
        Address = address;
    }

    /// <summary>The value for PULSE_SERVER.</summary>
    public string Address { get; }

    /// <summary>Why no server can be started here, or null when one can.</summary>
    public static string? Unavailable =>
        SystemPath.Find("pulseaudio") is null || SystemPath.Find("parec") is null ? "pulseaudio and parec (pulseaudio-utils) are not installed." : null;

    public static PulseServer Start()
    {
        var home = Directory.CreateTempSubdirectory("orbit-rally-pulse-");
        var socket = Path.Combine(home.FullName, "native");
        var start = new ProcessStartInfo(SystemPath.Find("pulseaudio")!)
        {
            ArgumentList =
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
                "-L", $"module-null-sink sink_name=rec rate={SampleRate}",
                "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["HOME"] = home.FullName;
        start.Environment["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(home.FullName, "run")).FullName;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home.FullName, "config");
        var process = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // Ready once its socket exists; waiting on another process is no game time.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && !process.HasExited && clock.Elapsed < StartTimeout)
        {
            Thread.Sleep(50);
        }

        var pulse = new PulseServer(process, home, "unix:" + socket);
        if (!File.Exists(socket))
        {
            pulse.Dispose();
            throw new InvalidOperationException($"pulseaudio did not come up within {StartTimeout.TotalSeconds} s.");
        }

        return pulse;
    }

    /// <summary>Starts recording what the sink plays: mono 16-bit at <see cref="SampleRate"/>.</summary>
    public Recorder Record() => new(Address);

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
        home.Delete(recursive: true);
    }

    /// <summary>
    /// parec on the sink's monitor, its samples kept in memory with the moment the first of them
    /// was played. pacat plays silence into the sink all along: a sink with nothing to play sleeps,
    /// and the monitor's stream, woken by the game's first sound, hands its first chunks over late
    /// by a varying part of a second, which put every sound that much late on the recording's clock.
    /// </summary>
    internal sealed class Recorder
    {
        private static readonly TimeSpan SettleTimeout = TimeSpan.FromSeconds(20);

        private readonly Process silence;
        private readonly Process parec;
        private readonly MemoryStream bytes = new();
        private readonly Task pump;
        private readonly ManualResetEventSlim flowing = new();
        private DateTime firstDataUtc;

        public Recorder(string address)
        {
            silence = Process.Start(new ProcessStartInfo(SystemPath.Find("pacat")!)
            {
                ArgumentList = { $"--server={address}", "--device=rec", "--raw", "--format=s16le", $"--rate={SampleRate}", "--channels=1", "--latency-msec=20", "/dev/zero" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            }) ?? throw new InvalidOperationException("pacat did not start.");
            silence.OutputDataReceived += (_, _) => { };
            silence.ErrorDataReceived += (_, _) => { };
            silence.BeginOutputReadLine();
            silence.BeginErrorReadLine();

            var start = new ProcessStartInfo(SystemPath.Find("parec")!)
            {
                ArgumentList = { $"--server={address}", "--device=rec.monitor", "--format=s16le", $"--rate={SampleRate}", "--channels=1", "--latency-msec=20" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            parec = Process.Start(start) ?? throw new InvalidOperationException("parec did not start.");
            parec.ErrorDataReceived += (_, _) => { };
            parec.BeginErrorReadLine();
            pump = Task.Run(() =>
            {
                var buffer = new byte[4096];
                int read;
                while ((read = parec.StandardOutput.BaseStream.Read(buffer, 0, buffer.Length)) > 0)
                {
                    lock (bytes)
                    {
                        bytes.Write(buffer, 0, read);

                        // A chunk reaches us at the earliest when its last sample was played, later
                        // on a busy machine: the earliest that any chunk allows for the first sample
                        // is the closest to when it was played.
                        var startAllowed = DateTime.UtcNow - TimeSpan.FromSeconds(bytes.Length / 2.0 / SampleRate);
                        if (firstDataUtc == default || startAllowed < firstDataUtc)
                        {
                            firstDataUtc = startAllowed;
                        }
                    }

                    flowing.Set();
                }
            });

            // The game starts once the silence is being recorded; waiting on other processes is no game time.
            if (!flowing.Wait(SettleTimeout))
            {
                Halt(silence);
                Halt(parec);
                throw new InvalidOperationException($"The sink's recording did not start within {SettleTimeout.TotalSeconds} s.");
            }
        }

        /// <summary>Stops recording; the samples scaled to -1..1, and the wall-clock moment of the first (within tens of milliseconds).</summary>
        public (float[] Samples, DateTime StartUtc) Stop()
        {
            Halt(parec);
            Halt(silence);
            pump.Wait(TimeSpan.FromSeconds(5));
            lock (bytes)
            {
                var raw = bytes.ToArray();
                var samples = new float[raw.Length / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BitConverter.ToInt16(raw, i * 2) / 32768f;
                }

                return (samples, firstDataUtc);
            }
        }

        private static void Halt(Process process)
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.WaitForExit(5000);
        }
    }
}
