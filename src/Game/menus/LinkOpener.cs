using OrbitRally.Engine.Core;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Menus;

/// <summary>
/// The one gate every outside link goes through. Links come from settings a person edits, and
/// the desktop hands them to another program, so only a well-formed absolute http or https
/// address gets through; anything else is logged and dropped.
/// </summary>
public static class LinkOpener
{
    private const int MaxLoggedLength = 120;

    /// <summary>
    /// Opens the link in the system browser if it is a web address; returns whether it was
    /// handed on. Should no browser take it, a note shows the address.
    /// </summary>
    public static bool TryOpen(GameRuntime runtime, string? url)
    {
        if (!IsWebLink(url))
        {
            runtime.Log.Warning("Not opening a link that is not an http or https address: \"" + Printable(url) + "\"");
            return false;
        }

        var opening = runtime.Urls.Open(url!);
        runtime.FindFirst<LinkWatch>()?.Watch(opening, url!);
        return true;
    }

    /// <summary>True for a well-formed absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool IsWebLink(string? url) => WebAddress.TryParse(url, out _);

    // A refused link may hold line breaks; keep the log to one short line.
    private static string Printable(string? url)
    {
        if (url is null)
        {
            return "";
        }

        var shown = url.Length > MaxLoggedLength ? url[..MaxLoggedLength] + "…" : url;
        var chars = shown.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }

        return new string(chars);
    }
}
