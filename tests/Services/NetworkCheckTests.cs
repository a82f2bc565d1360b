/*
 * Drives NetworkCheck against a local canned server or a closed port and checks its panel, its log
 * lines and the frame on which they appear. ProbeAt sets the address first; scene.CheckConnection
 * then presses the check, waits for the exchange and runs one frame, since the outcome is shown
 * only on a frame. There are three outcomes: an empty answer gives the connection error, a page
 * with the marker gives the ad error, and any other page shows and logs nothing. Further frames
 * move game time on until the panel hides.
 */
using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Tests.Services;

/// <summary>The error panel after a check: what it shows, what is logged, and when it hides.</summary>
public sealed class NetworkCheckTests : ServicesTestBase
{
    /// <summary>
    /// Holds the probe's marker early enough to fall within the characters that are read.
    /// </summary>
    private const string GoogleLikeStart = "<!doctype html><html itemscope=\"\" itemtype=\"http://schema.org/WebPage\" lang=\"en\"><head>";

    /// <summary>
    /// Nothing listens on the closed port, so the exchange fails without needing a network.
    /// </summary>
    private static void ProbeNowhere() => ProbeAt($"http://127.0.0.1:{CannedHttpServer.ClosedPort()}/");

    private static bool PanelShown(ServiceScene scene) => scene.Check.errorUI.ActiveSelf;

    [Fact]
    public void No_connection_shows_the_connection_error_at_size_32_and_hides_two_seconds_later()
    {
        ProbeNowhere();
        var scene = ServiceScene.WithNetworkCheck();
        scene.CheckConnection();

        Assert.True(PanelShown(scene));
        Assert.Equal("Connection error", scene.Check.ErrorText.Content);
        Assert.Equal(32f, scene.Check.ErrorText.FontSize);
        Assert.Equal("No Internet Connection found!", scene.Check.Errorinfo.Content);
        Assert.Equal([(LogLevel.Ordinary, "Connection Not Found")], scene.Log.Lines);

        // Seven frames make 1.75 seconds and two more make 2.25, so the test stays clear of the
        // exact two-second edge.
        scene.Runtime.StepFrames(7, 0.25f);
        Assert.True(PanelShown(scene));
        scene.Runtime.StepFrames(2, 0.25f);
        Assert.False(PanelShown(scene));
    }

    [Fact]
    public async Task A_server_that_never_answers_holds_up_no_frame_the_button_says_it_is_checking_and_the_outcome_comes_after()
    {
        using var server = CannedHttpServer.Silent();
        // One second leaves time for the 30 frames below while the exchange is still open, and
        // keeps the wait after them short.
        ProbeAt(server.Url(), timeoutSeconds: 1);
        var scene = ServiceScene.WithNetworkCheck();
        var label = scene.Runtime.Scenes.ActiveScene.CreateObject("label").AddComponent<OrbitRally.Engine.Ui.Text>();
        label.Content = "Check connection";
        scene.Check.checkLabel = label;

        scene.Check.checkConnection();
        // A press during a running exchange must not start another; the single request and the
        // single log line at the end prove it.
        scene.Check.checkConnection();
        scene.Runtime.StepFrames(30);
        Assert.False(scene.Check.Fetching!.IsCompleted, "The exchange ended before the server's silence could time out.");
        Assert.Equal("Checking…", label.Content);
        Assert.False(PanelShown(scene));

        // Awaiting the exchange alone changes nothing on screen. The next frame restores the label
        // and shows the panel.
        await scene.Check.Fetching;
        scene.Runtime.StepFrames(1);
        Assert.Equal("Check connection", label.Content);
        Assert.True(PanelShown(scene));
        Assert.Equal("Connection error", scene.Check.ErrorText.Content);
        Assert.Equal([(LogLevel.Ordinary, "Connection Not Found")], scene.Log.Lines);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public void The_marker_on_the_page_shows_the_ad_error_and_logs_both_lines_in_order()
    {
        using var server = CannedHttpServer.Replying(200, GoogleLikeStart);
        ProbeAt(server.Url());
        var scene = ServiceScene.WithNetworkCheck();
        scene.CheckConnection();

        Assert.True(PanelShown(scene));
        Assert.Equal("Ad error", scene.Check.ErrorText.Content);
        Assert.Equal(24f, scene.Check.ErrorText.FontSize);
        Assert.Equal("No ads Found!. Please Check After  Sometime.", scene.Check.Errorinfo.Content);
        Assert.Equal([(LogLevel.Ordinary, "no ads avialable"), (LogLevel.Ordinary, "Connection Found")], scene.Log.Lines);

        scene.Runtime.StepFrames(9, 0.25f);
        Assert.False(PanelShown(scene));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(62, true)] // ends on the 80th character
    [InlineData(63, false)] // its last character falls outside what is read
    [InlineData(200, false)]
    public void Only_a_marker_within_the_first_80_characters_counts(int offset, bool shown)
    {
        var marker = ShippedSettings.Values.ProbeMarker;
        // The blanks after the marker keep the body well over 80 characters, so it is the reading
        // limit that cuts the marker off and not the end of the page.
        using var server = CannedHttpServer.Replying(200, new string(' ', offset) + marker + new string(' ', 300));
        ProbeAt(server.Url());
        var scene = ServiceScene.WithNetworkCheck();
        scene.CheckConnection();

        Assert.Equal(shown, PanelShown(scene));
        Assert.Equal(shown ? "Ad error" : "", scene.Check.ErrorText.Content);
        // A page without the marker logs nothing, not even that a connection was found.
        Assert.Equal(shown ? 2 : 0, scene.Log.Lines.Count);
    }

    [Fact]
    public void The_marker_is_matched_case_sensitively()
    {
        using var server = CannedHttpServer.Replying(200, GoogleLikeStart.Replace("WebPage", "webpage"));
        ProbeAt(server.Url());
        var scene = ServiceScene.WithNetworkCheck();
        scene.CheckConnection();
        Assert.False(PanelShown(scene));
    }

    [Fact]
    public void A_refused_status_reads_as_no_connection()
    {
        // The body does hold the marker, so the status alone causes the connection error; 298 is
        // the last status accepted.
        using var server = CannedHttpServer.Replying(299, GoogleLikeStart);
        ProbeAt(server.Url());
        var scene = ServiceScene.WithNetworkCheck();
        scene.CheckConnection();
        Assert.Equal("Connection error", scene.Check.ErrorText.Content);
    }

    [Fact]
    public void The_ad_error_after_a_connection_error_keeps_size_32()
    {
        using var server = CannedHttpServer.Replying(200, GoogleLikeStart);
        ProbeNowhere();
        var scene = ServiceScene.WithNetworkCheck();
        scene.CheckConnection();
        // The new address applies to the existing scene, because the check reads it when pressed
        // and not when the scene is built.
        ProbeAt(server.Url());
        scene.CheckConnection();

        Assert.Equal("Ad error", scene.Check.ErrorText.Content);
        // The connection error sets size 32 while the ad error leaves the size alone, so 24
        // appears only when no connection error came before.
        Assert.Equal(32f, scene.Check.ErrorText.FontSize);
    }

    [Fact]
    public void The_panel_stays_shown_while_time_stands_still()
    {
        ProbeNowhere();
        var scene = ServiceScene.WithNetworkCheck();
        // The hiding delay runs on scaled time. Forty frames would be ten seconds, yet none of it
        // counts at scale 0, although the outcome itself still appears.
        scene.Runtime.Time.TimeScale = 0f;
        scene.CheckConnection();

        scene.Runtime.StepFrames(40, 0.25f);
        Assert.True(PanelShown(scene));

        scene.Runtime.Time.TimeScale = 1f;
        scene.Runtime.StepFrames(9, 0.25f);
        Assert.False(PanelShown(scene));
    }

    [Fact]
    public void A_second_check_does_not_delay_the_first_checks_hiding()
    {
        ProbeNowhere();
        var scene = ServiceScene.WithNetworkCheck();
        scene.CheckConnection();
        scene.Runtime.StepFrames(4, 0.25f);
        scene.CheckConnection();

        // This makes 2.25 seconds since the first check but only 1.25 since the second. A delay
        // restarted by the second check would leave the panel shown.
        scene.Runtime.StepFrames(5, 0.25f);
        Assert.False(PanelShown(scene));
    }
}
