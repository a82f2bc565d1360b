namespace OrbitRally.Engine.Core;

/// <summary>The desktop's clipboard, used on the main thread.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when there is no clipboard to put it on. It never throws.</summary>
    bool TryCopy(string text);
}
