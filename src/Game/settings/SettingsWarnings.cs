using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Game.Settings;

/// <summary>
/// The warnings about one settings file, at most <see cref="MaxLines"/> of them: the problems
/// in the order found, and when there are more, a last line saying how many were not listed.
/// A file of a million bad keys then costs the log twenty lines, not a million.
/// </summary>
internal sealed class SettingsWarnings(DebugLog log, string path)
{
    public const int MaxLines = 20;

    private string? last;
    private int count;

    public void Add(string message)
    {
        count++;
        if (count < MaxLines)
        {
            log.Warning(message);
        }
        else if (count == MaxLines)
        {
            // Held back: it is written only if it turns out to be the last.
            last = message;
        }
    }

    /// <summary>Writes the last line, once the whole file has been looked at.</summary>
    public void Finish()
    {
        if (count == MaxLines)
        {
            log.Warning(last!);
        }
        else if (count > MaxLines)
        {
            log.Warning($"Settings file '{path}': {count - MaxLines + 1} more problems are not listed.");
        }
    }
}
