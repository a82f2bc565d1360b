using System.Diagnostics.Tracing;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text;
using OrbitRally.Tests.Services;

namespace OrbitRally.Tests;

/// <summary>
/// Keeps the suite on this machine. As the test assembly loads, every HTTP or HTTPS request
/// for a host outside loopback, from this process or from any game it starts (they inherit its
/// environment), is sent to a stand-in proxy on 127.0.0.1 that refuses it and notes the host;
/// and every name this process resolves is noted unless it is a loopback one. The run's last
/// test (<see cref="OfflineGuardTests"/>) fails when anything was noted.
/// </summary>
internal static class OfflineGuard
{
    private const string Loopback = "localhost,127.0.0.1,::1,[::1]";

    private static readonly List<string> Noted = new();
    private static CannedHttpServer? proxy;
    private static NameListener? names;

    /// <summary>What the run tried to reach outside loopback, in the order it tried.</summary>
    public static IReadOnlyList<string> Attempts
    {
        get
        {
            lock (Noted)
            {
                return Noted.ToArray();
            }
        }
    }

    /// <summary>The stand-in proxy's address, as the environment hands it on.</summary>
    public static string ProxyAddress => $"http://127.0.0.1:{proxy!.Port}";

    [ModuleInitializer]
    internal static void Start()
    {
        proxy = new CannedHttpServer(async (target, stream, token) =>
        {
            // A target with no host a name could stand for (a hostile redirect's "http:///etc/passwd")
            // would never have left the machine; anything else would have.
            if (HostOf(target) is { } host && !IsLoopback(host) && Uri.CheckHostName(host) != UriHostNameType.Unknown)
            {
                Note($"a web request for {target}");
            }

            await CannedHttpServer.WriteResponseAsync(stream, 403, Encoding.UTF8.GetBytes("Tests stay on this machine."), token);
        });
        foreach (var name in new[] { "http_proxy", "HTTP_PROXY", "https_proxy", "HTTPS_PROXY", "all_proxy", "ALL_PROXY" })
        {
            Environment.SetEnvironmentVariable(name, ProxyAddress);
        }

        Environment.SetEnvironmentVariable("no_proxy", Loopback);
        Environment.SetEnvironmentVariable("NO_PROXY", Loopback);
        names = new NameListener();
    }

    /// <summary>Forgets what was noted after the first <paramref name="count"/>: the guard's own test reaches out on purpose.</summary>
    public static void Forget(int count)
    {
        lock (Noted)
        {
            Noted.RemoveRange(count, Noted.Count - count);
        }
    }

    private static void Note(string attempt)
    {
        lock (Noted)
        {
            Noted.Add(attempt);
        }
    }

    // A proxy is asked for "http://host/path", or "host:443" to tunnel HTTPS.
    private static string? HostOf(string target) =>
        target.Contains("://", StringComparison.Ordinal)
            ? (Uri.TryCreate(target, UriKind.Absolute, out var uri) ? uri.Host : null)
            : (Uri.TryCreate("tunnel://" + target, UriKind.Absolute, out var tunnel) ? tunnel.Host : null);

    internal static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
        || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address));

    /// <summary>Hears the runtime's name lookups in this process.</summary>
    private sealed class NameListener : EventListener
    {
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "System.Net.NameResolution")
            {
                EnableEvents(source, EventLevel.Informational);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == "ResolutionStart" && e.Payload is [string host, ..] && !IsLoopback(host))
            {
                Note($"a name lookup of {host}");
            }
        }
    }
}
