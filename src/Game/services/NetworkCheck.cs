using System.Text;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Services;

/// <summary>
/// Finds out whether the internet can be reached by fetching the start of a well-known page, and
/// tells the player on the error panel, which hides itself two seconds later. A page that carries
/// the marker means the connection works, so the fault lies with the advert supply instead.
/// The fetch runs on a worker thread, so no frame waits on the network: while it is out, the
/// button says so and a second press changes nothing, and the frame after it ends shows the outcome.
/// </summary>
public sealed class NetworkCheck : Component
{
    private const int ProbeLength = 80;
    private const string CheckingLabel = "Checking…";

    // One client for the whole process: a client per probe would leave sockets behind.
    private static readonly HttpClient Client = new();

    public SceneObject errorUI = null!;
    public Text ErrorText = null!;
    public Text Errorinfo = null!;

    /// <summary>The label of the button that starts the check: it says when a check is out.</summary>
    public Text? checkLabel;

    private Task<string>? fetching;
    private string idleLabel = "";

    /// <summary>The fetch under way, if any: a test waits on it instead of on the clock.</summary>
    public Task? Fetching => fetching;

    /// <summary>
    /// Fetches <paramref name="resource"/> and returns the first 80 characters of its body (zero
    /// characters fill what the single read did not deliver), or "" when the exchange failed, the
    /// status was outside 200..298 or the address is not an absolute http or https URL. Blocks
    /// for at most the probe time-out of the settings, reading included.
    /// </summary>
    public string GetHtmlFromUri(string resource)
    {
        if (!WebAddress.TryParse(resource, out var address))
        {
            Runtime.Log.Warning($"Probe address '{resource}' is not an absolute http or https address; treated as no connection.");
            return "";
        }

        return Fetch(address, GameServices.Settings.ProbeTimeoutSeconds);
    }

    // Touches nothing of the scene or the log: it runs on a worker thread.
    private static string Fetch(Uri address, double timeoutSeconds)
    {
        var result = "";
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        try
        {
            // Headers only: the body is read by hand, and only its start.
            using var response = Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).GetAwaiter().GetResult();
            var status = (int)response.StatusCode;
            if (status >= 200 && status <= 298)
            {
                using var body = response.Content.ReadAsStreamAsync(timeout.Token).GetAwaiter().GetResult();
                using var reader = new StreamReader(body, Encoding.UTF8, detectEncodingFromByteOrderMarks: false);
                var buffer = new char[ProbeLength];
                reader.ReadAsync(buffer.AsMemory(0, ProbeLength), timeout.Token).AsTask().GetAwaiter().GetResult();
                result += new string(buffer);
            }
        }
        catch (Exception)
        {
            // Every way the exchange can fail means the same to the player: no connection. The
            // client throws more than network errors here (a redirect to a file: address is a
            // UriFormatException), and none of them may escape into the panel's button.
            result = "";
        }

        return result;
    }

    /// <summary>Starts a probe of the connection; the error panel shows the outcome once it is in.</summary>
    public void checkConnection()
    {
        if (fetching is not null)
        {
            return;
        }

        var resource = GameServices.Settings.ProbeAddress;
        if (!WebAddress.TryParse(resource, out var address))
        {
            Show(GetHtmlFromUri(resource));
            return;
        }

        var timeoutSeconds = GameServices.Settings.ProbeTimeoutSeconds;
        fetching = Task.Run(() => Fetch(address, timeoutSeconds));
        ShowChecking(true);
    }

    protected override void OnFrame()
    {
        if (fetching is { IsCompleted: true } done)
        {
            fetching = null;
            ShowChecking(false);
            Show(done.Result);
        }
    }

    private void ShowChecking(bool checking)
    {
        if (checkLabel is not null)
        {
            if (checking)
            {
                idleLabel = checkLabel.Content;
            }

            checkLabel.Content = checking ? CheckingLabel : idleLabel;
        }
    }

    private void Show(string text)
    {
        if (text.Length == 0)
        {
            Runtime.Log.Log("Connection Not Found");
            errorUI.SetActive(true);
            ErrorText.FontSize = 32;
            ErrorText.Content = "Connection error";
            Errorinfo.Content = "No Internet Connection found!";
            StartTask(disableUI());
        }
        else if (text.Contains(GameServices.Settings.ProbeMarker, StringComparison.Ordinal))
        {
            errorUI.SetActive(true);
            Runtime.Log.Log("no ads avialable");
            ErrorText.Content = "Ad error";
            Errorinfo.Content = "No ads Found!. Please Check After  Sometime.";
            StartTask(disableUI());
            Runtime.Log.Log("Connection Found");
        }
    }

    private IEnumerator<Wait> disableUI()
    {
        yield return Wait.ForSeconds(2);
        errorUI.SetActive(false);
    }
}
