using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using Raylib_cs;

namespace OrbitRally.Desktop.Platform;

/// <summary>
/// The system clipboard through the window. The copy is read back, so a desktop that took
/// nothing (no clipboard, or the window gone) is told apart from one that holds the text.
/// </summary>
public sealed class RaylibClipboard(DebugLog log) : IClipboard
{
    public bool TryCopy(string text)
    {
        try
        {
            if (!Raylib.IsWindowReady())
            {
                return false;
            }

            Raylib.SetClipboardText(text);
            return Raylib.GetClipboardText_() == text;
        }
        catch (Exception ex)
        {
            log.Warning($"Could not copy to the clipboard: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }
}
