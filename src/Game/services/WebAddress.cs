namespace OrbitRally.Game.Services;

/// <summary>Which texts count as web addresses the game may fetch or open.</summary>
internal static class WebAddress
{
    /// <summary>True for an absolute http or https URL with a host.</summary>
    public static bool TryParse(string? text, out Uri uri)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            && parsed.Host.Length > 0)
        {
            uri = parsed;
            return true;
        }

        uri = null!;
        return false;
    }
}
