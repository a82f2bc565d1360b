/*
 * Calls NetworkCheck.GetHtmlFromUri against local servers and checks the text it returns. An
 * accepted page gives exactly 80 characters, cut or padded, and a failed exchange gives the empty
 * text instead of an exception. Fetch makes the plain call, and FetchBounded adds a limit for
 * servers that stay silent. Redirect and Raw build the handlers that CannedHttpServer runs for the
 * broken exchanges.
 */
using System.Text;

namespace OrbitRally.Tests.Services;

/// <summary>The page fetch: what comes back for each kind of answer a server can give.</summary>
public sealed class ProbeFetchTests : ServicesTestBase
{
    /// <summary>
    /// A shorter page comes back filled up with NUL characters: "&lt;html&gt;" is 6 characters
    /// followed by 74 NULs. A start longer than 80 would throw here.
    /// </summary>
    private static string Padded(string start) => start + new string('\0', 80 - start.Length);

    private static string Fetch(string address)
    {
        var scene = ServiceScene.WithNetworkCheck();
        return scene.Check.GetHtmlFromUri(address);
    }

    /// <summary>Fetches on a worker so that a probe ignoring its time-out fails the test instead of hanging the run.</summary>
    private static string FetchBounded(string address)
    {
        var fetch = Task.Run(() => Fetch(address));
        // Thirty seconds is far above the one-second time-outs used with this helper, so a slow
        // machine does not fail the test.
        Assert.True(fetch.Wait(TimeSpan.FromSeconds(30)), "the probe outlived its time-out");
        return fetch.Result;
    }

    [Fact]
    public void A_refused_connection_gives_the_empty_text()
    {
        Assert.Equal("", Fetch($"http://127.0.0.1:{CannedHttpServer.ClosedPort()}/"));
    }

    /// <summary>
    /// The accepted range stops at 298, so 299 is refused although HTTP counts it as a success.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(201, true)]
    [InlineData(298, true)]
    [InlineData(299, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void Only_status_200_to_298_is_read(int status, bool accepted)
    {
        using var server = CannedHttpServer.Replying(status, "<html>");
        Assert.Equal(accepted ? Padded("<html>") : "", Fetch(server.Url()));
    }

    [Fact]
    public void A_body_of_80_characters_or_more_gives_exactly_its_first_80()
    {
        // Thirty pieces of four characters make 120, so the expected 80 end with <19>.
        var body = string.Concat(Enumerable.Range(0, 30).Select(i => $"<{i:00}>"));
        using var server = CannedHttpServer.Replying(200, body);
        Assert.Equal(body[..80], Fetch(server.Url()));
    }

    [Fact]
    public void A_redirect_is_followed_to_the_page()
    {
        // The handler answers by path: the start page redirects and the final one replies. The
        // request count of 2 shows that both were asked for.
        using var server = new CannedHttpServer((path, stream, token) => path == "/final"
            ? CannedHttpServer.WriteResponseAsync(stream, 200, "<final>"u8.ToArray(), token)
            : CannedHttpServer.WriteResponseAsync(stream, 302, [], token, "Location: /final\r\n"));
        Assert.Equal(Padded("<final>"), Fetch(server.Url("/start")));
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public void Invalid_utf8_becomes_replacement_characters()
    {
        // 0xFF is never valid in UTF-8, and 0xC3 opens a two-byte sequence that 'A' does not
        // continue. Each becomes one replacement character and the 'A' survives.
        using var server = CannedHttpServer.Replying(200, [(byte)'<', 0xFF, 0xC3, (byte)'A', (byte)'>']);
        Assert.Equal(Padded("<\uFFFD\uFFFDA>"), Fetch(server.Url()));
    }

    [Fact]
    public void A_body_of_several_megabytes_is_not_read_beyond_80_characters()
    {
        const int size = 8 * 1024 * 1024;
        using var server = new CannedHttpServer(async (_, stream, token) =>
        {
            var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
            // The header announces the full 8 MB, which the loop offers in 128 chunks of 64 KB.
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\n\r\n"), token);
            for (var sent = 0; sent < size; sent += chunk.Length)
            {
                await stream.WriteAsync(chunk, token);
            }
        });
        Assert.Equal(new string('x', 80), Fetch(server.Url()));
    }

    /// <summary>
    /// Each row pairs a label, shown when the panel assertion fails, with the handler that answers
    /// the request. The redirect to itself gets the same answer each time, so the client has to be
    /// the one that gives up.
    /// </summary>
    public static TheoryData<string, Func<string, Stream, CancellationToken, Task>> BrokenExchanges => new()
    {
        // What the server does wrong; each must come back as the empty text.
        { "redirect to file:", Redirect("file:///etc/passwd") },
        { "redirect to javascript:", Redirect("javascript:alert(1)") },
        { "redirect to a malformed address", Redirect("http://[::1") },
        { "redirect to a closed port", Redirect($"http://127.0.0.1:{CannedHttpServer.ClosedPort()}/") },
        { "redirect to itself, forever", Redirect("/") },
        { "not HTTP at all", Raw("SSH-2.0-OpenSSH_9.6\r\n") },
        { "no status code", Raw("HTTP/1.1 OK\r\n\r\n") },
        { "hangs up without a word", Raw("") },
        { "headers of 200 KB", Raw("HTTP/1.1 200 OK\r\nX-Filler: " + new string('x', 200 * 1024) + "\r\n\r\n<html>") },
        { "a broken chunked body", Raw("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\nZZZ\r\n<html>\r\n") },
    };

    [Theory]
    [MemberData(nameof(BrokenExchanges))]
    public void Every_failure_of_the_exchange_gives_the_empty_text_and_the_connection_error(string what, Func<string, Stream, CancellationToken, Task> respond)
    {
        using var server = new CannedHttpServer(respond);
        // The address is set for CheckConnection, which takes it from the settings; the direct
        // call below passes its own. Each row thus runs its broken exchange twice, once for the
        // text and once for the panel.
        ProbeAt(server.Url(), timeoutSeconds: 5);
        var scene = ServiceScene.WithNetworkCheck();

        Assert.Equal("", scene.Check.GetHtmlFromUri(server.Url()));
        scene.CheckConnection();
        Assert.True(scene.Check.errorUI.ActiveSelf, what);
        Assert.Equal("Connection error", scene.Check.ErrorText.Content);
    }

    /// <summary>
    /// The location goes into the header unchecked, which lets a row send a malformed address. The
    /// line needs its own CRLF because it is added to the headers as it stands.
    /// </summary>
    private static Func<string, Stream, CancellationToken, Task> Redirect(string location) =>
        (_, stream, token) => CannedHttpServer.WriteResponseAsync(stream, 302, [], token, $"Location: {location}\r\n");

    /// <summary>
    /// Sends the bytes exactly as given, with no status line or headers added, so a row can break
    /// the protocol itself. An empty string sends nothing before the handler ends.
    /// </summary>
    private static Func<string, Stream, CancellationToken, Task> Raw(string response) =>
        async (_, stream, token) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(response), token);
            await stream.FlushAsync(token);
        };

    [Fact]
    public void A_server_that_never_answers_gives_the_empty_text_after_the_time_out()
    {
        using var server = CannedHttpServer.Silent();
        ProbeAt(server.Url(), timeoutSeconds: 1);
        Assert.Equal("", FetchBounded(server.Url()));
    }

    [Fact]
    public void The_time_out_also_covers_a_body_that_never_comes()
    {
        // The headers arrive at once and promise 500 bytes that never follow. A time-out covering
        // only the wait for headers would not end this fetch; the delay lasts until the server's
        // token is cancelled.
        using var server = new CannedHttpServer(async (_, stream, token) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 500\r\n\r\n"u8.ToArray(), token);
            await stream.FlushAsync(token);
            await Task.Delay(Timeout.Infinite, token);
        });
        ProbeAt(server.Url(), timeoutSeconds: 1);
        Assert.Equal("", FetchBounded(server.Url()));
    }

    /// <summary>
    /// The rows are an empty text, a host without a scheme, a scheme other than HTTP, and one whose
    /// missing colon leaves no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("www.google.com")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("http//broken")]
    public void An_address_that_is_not_http_gives_the_empty_text_and_a_warning(string address)
    {
        var scene = ServiceScene.WithNetworkCheck();
        Assert.Equal("", scene.Check.GetHtmlFromUri(address));
        var warning = Assert.Single(scene.Log.Warnings);
        // The quotes matter for the empty address, where the warning must still contain a visible
        // ''.
        Assert.Contains($"'{address}'", warning);
    }
}
