namespace OrbitRally.Engine.Core;

/// <summary>Opens a web link in the system browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
