namespace OrbitRally.Engine.Core;

/// <summary>Opens a web link in the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Hands the link on; completes, off the main thread, with whether something took it (true
    /// when the desktop cannot tell). It never throws: a failure completes false.
    /// </summary>
    Task<bool> Open(string url);
}
