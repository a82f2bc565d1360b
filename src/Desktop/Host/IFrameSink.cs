using OrbitRally.Engine.Core;

namespace OrbitRally.Desktop.Host;

/// <summary>Where the <see cref="GameHost"/>'s frames are drawn and shown: the window. Headless play has none.</summary>
public interface IFrameSink : IFramePicture
{
    /// <summary>True once the player closed the window: no frame follows.</summary>
    bool Closed { get; }

    /// <summary>Draws the frame the engine just ran: the 3D view, then the UI.</summary>
    void Draw(GameRuntime runtime);

    /// <summary>Shows what was drawn; the <paramref name="last"/> frame is first saved where a screenshot was asked for.</summary>
    void Present(bool last);
}
