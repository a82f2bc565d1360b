namespace OrbitRally.Game.Settings;

/// <summary>Which texts count as web addresses the game may fetch or open.</summary>
internal static class WebAddress
{
    /// <summary>
    /// True for a well-formed absolute http or https URL with a host and no spaces or control
    /// characters: the same rule for a setting as for a link the browser is handed, so a setting
    /// that is accepted is a link that opens.
    /// </summary>
    public static bool TryParse(string? text, out Uri uri)
    {
        if (!string.IsNullOrEmpty(text)
            && !HasSpaceOrControl(text)
            && Uri.IsWellFormedUriString(text, UriKind.Absolute)
            && Uri.TryCreate(text, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            && parsed.Host.Length > 0)
        {
            uri = parsed;
            return true;
        }

        uri = null!;
        return false;
    }

    // The parser forgives some of these (it trims, it drops tabs); a browser's command line must not see them.
    private static bool HasSpaceOrControl(string text)
    {
        foreach (var c in text)
        {
            if (c <= ' ' || char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return true;
            }
        }

        return false;
    }
}
