namespace OrbitRally.Engine.Core;

/// <summary>The headless stand-in: it remembers the links instead of opening them.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string url) => Opened.Add(url);
}
