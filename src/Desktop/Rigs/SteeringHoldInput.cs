using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;

namespace OrbitRally.Desktop.Rigs;

/// <summary>Keeps the scripted steering key down, after the real keyboard has been read.</summary>
public sealed class SteeringHoldInput : IFramePlugin
{
    private readonly Key key;

    private SteeringHoldInput(Key key) => this.key = key;

    /// <summary>The plugin that holds <paramref name="hold"/>'s key; null when no key is held.</summary>
    public static SteeringHoldInput? For(SteeringHold hold) => hold switch
    {
        SteeringHold.Left => new SteeringHoldInput(Key.Left),
        SteeringHold.Right => new SteeringHoldInput(Key.Right),
        _ => null,
    };

    public void BeforeFrame(GameRuntime runtime) => runtime.Input.SetKey(key, true);
}
