using System.Net;
using System.Net.Sockets;
using System.Text;

namespace OrbitRally.Tests.Services;

/// <summary>
/// A raw HTTP server on 127.0.0.1 that answers each request with whatever its responder writes,
/// byte for byte: exact status codes, invalid UTF-8, slow or endless bodies, or no answer at all.
/// Disposing it stops the listener and closes every connection.
/// </summary>
internal sealed class CannedHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, Stream, CancellationToken, Task> respond;
    private readonly List<TcpClient> connections = new();
    private readonly Task acceptLoop;
    private bool hungUp;

    /// <param name="respond">Gets the request path and the connection's stream; writes the response.</param>
    public CannedHttpServer(Func<string, Stream, CancellationToken, Task> respond)
    {
        this.respond = respond;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public int RequestCount;

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A server that answers every request with this status and body.</summary>
    public static CannedHttpServer Replying(int status, string body) => Replying(status, Encoding.UTF8.GetBytes(body));

    public static CannedHttpServer Replying(int status, byte[] body) =>
        new((_, stream, token) => WriteResponseAsync(stream, status, body, token));

    /// <summary>A server that accepts the request and never answers.</summary>
    public static CannedHttpServer Silent() =>
        new((_, _, token) => Task.Delay(Timeout.Infinite, token));

    /// <summary>Writes a whole response in one go, so a client's first read sees the start of the body.</summary>
    public static async Task WriteResponseAsync(Stream stream, int status, byte[] body, CancellationToken token, string extraHeaders = "")
    {
        var head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} Canned\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\n{extraHeaders}Connection: close\r\n\r\n");
        var whole = new byte[head.Length + body.Length];
        head.CopyTo(whole, 0);
        body.CopyTo(whole, head.Length);
        await stream.WriteAsync(whole, token);
        await stream.FlushAsync(token);
    }

    /// <summary>A port on which nothing listens, so a connection is refused.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Closes every connection open now without an answer, and each later one as it comes (a
    /// client may try again on a fresh connection); the server goes on counting requests.
    /// </summary>
    public void HangUp()
    {
        lock (connections)
        {
            hungUp = true;
            foreach (var connection in connections)
            {
                connection.Dispose();
            }

            connections.Clear();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (connections)
        {
            foreach (var connection in connections)
            {
                connection.Dispose();
            }
        }

        acceptLoop.Wait(TimeSpan.FromSeconds(5));
        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient connection;
            try
            {
                connection = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (connections)
            {
                connections.Add(connection);
            }

            _ = Task.Run(() => ServeAsync(connection));
        }
    }

    private async Task ServeAsync(TcpClient connection)
    {
        try
        {
            var stream = connection.GetStream();
            var path = await ReadRequestPathAsync(stream, stop.Token);
            Interlocked.Increment(ref RequestCount);
            lock (connections)
            {
                if (hungUp)
                {
                    return;
                }
            }

            await respond(path, stream, stop.Token);
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The client hung up or the server is stopping: both end the exchange.
        }
        finally
        {
            connection.Dispose();
        }
    }

    private static async Task<string> ReadRequestPathAsync(Stream stream, CancellationToken token)
    {
        var received = new StringBuilder();
        var buffer = new byte[1024];
        while (!received.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var count = await stream.ReadAsync(buffer, token);
            if (count == 0)
            {
                throw new IOException("The request ended early.");
            }

            received.Append(Encoding.ASCII.GetString(buffer, 0, count));
        }

        var requestLine = received.ToString().Split("\r\n")[0];
        return requestLine.Split(' ')[1];
    }
}
