namespace OrbitRally.Engine.Core;

/// <summary>The headless stand-in: it remembers the links instead of opening them, and answers as told.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>What each link's opening completes with; a test sets it false for a desktop with no browser.</summary>
    public bool Answer { get; set; } = true;

    public Task<bool> Open(string url)
    {
        Opened.Add(url);
        return Task.FromResult(Answer);
    }
}
