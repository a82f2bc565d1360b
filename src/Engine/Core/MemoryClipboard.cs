namespace OrbitRally.Engine.Core;

/// <summary>The headless stand-in: no clipboard unless a test says there is one, and then it keeps what was copied.</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>Whether there is a clipboard; a test sets it for a desktop that has one.</summary>
    public bool Present { get; set; }

    /// <summary>What was copied last, or null.</summary>
    public string? Text { get; private set; }

    public bool TryCopy(string text)
    {
        if (!Present)
        {
            return false;
        }

        Text = text;
        return true;
    }
}
