namespace OrbitRally.Engine.Core;

/// <summary>Runs frames on a runtime in place of the host's one frame (see <see cref="GameRuntime.FrameSource"/>).</summary>
public interface IFrameSource
{
    /// <summary>Runs the frames due for <paramref name="realDeltaSeconds"/> of the host's wall time; none, one or several.</summary>
    void Run(GameRuntime runtime, float realDeltaSeconds);
}
