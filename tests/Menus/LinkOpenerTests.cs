/*
 * Checks which addresses LinkOpener passes on to the browser. Each case runs with a
 * LoggingUrlOpener, which records addresses, and a memory log sink, so both the result and the
 * warnings can be read.
 */
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Game.Menus;

namespace OrbitRally.Tests.Menus;

public sealed class LinkOpenerTests
{
    /// <summary>
    /// Upper-case schemes pass, while other schemes, relative paths, a missing host, and blanks,
    /// control characters or backticks are refused.
    /// </summary>
    [Theory]
    [InlineData("https://studio.example/privacy", true)]
    [InlineData("http://studio.example/", true)]
    [InlineData("https://play.example/store/apps/details?id=com.studio.game&hl=en", true)]
    [InlineData("HTTPS://STUDIO.EXAMPLE/", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("ftp://x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@studio.example", false)]
    [InlineData("http://a b", false)]
    [InlineData("https://x\n--foo", false)]
    [InlineData("https://x.example/\t", false)]
    [InlineData(" https://x.example/", false)]
    [InlineData("https://x.example/`id`", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("docs/privacy.html", false)]
    [InlineData("//studio.example/privacy", false)]
    [InlineData("http://", false)]
    public void Only_well_formed_absolute_web_addresses_are_handed_to_the_browser(string? url, bool opened)
    {
        var log = new MemoryLogSink();
        var debugLog = new DebugLog();
        debugLog.AddSink(log);
        var runtime = new GameRuntime(new RuntimeOptions { Log = debugLog });
        var browser = new LoggingUrlOpener();
        runtime.Urls = browser;

        var result = LinkOpener.TryOpen(runtime, url);

        Assert.Equal(opened, result);
        // An accepted address must arrive exactly as given, upper case included.
        Assert.Equal(opened ? new[] { url! } : Array.Empty<string>(), browser.Opened);
        Assert.Equal(opened ? 0 : 1, log.Warnings.Count());
        // The refused address with a line break must not split a log message into two lines.
        Assert.All(log.Messages, m => Assert.DoesNotContain('\n', m));
    }
}
