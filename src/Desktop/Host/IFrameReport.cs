using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;

namespace OrbitRally.Desktop.Host;

/// <summary>What the <see cref="GameHost"/> tells of its frames as they go.</summary>
public interface IFrameReport
{
    /// <summary>Right after the devices were read.</summary>
    void AfterInput(InputState input);

    /// <summary>Once the frame is shown (or run, with nothing to show it on).</summary>
    void Shown(GameRuntime runtime);
}
