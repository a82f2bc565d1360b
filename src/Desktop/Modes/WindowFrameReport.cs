using OrbitRally.Desktop.Host;
using OrbitRally.Desktop.Rigs;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Input;

namespace OrbitRally.Desktop.Modes;

/// <summary>
/// The window's report of its frames: "Showing NAME." when a new screen is up, for whoever reads
/// the log (and the window tests), with how long it took after the press that asked for it; in
/// test mode, the layout of the buttons a click would press.
/// </summary>
internal sealed class WindowFrameReport(DebugLog log, LayoutReport? layout) : IFrameReport
{
    private readonly SwitchLatency latency = new();
    private int shownSwitches = -1;

    public void AfterInput(InputState input) => latency.AfterInput(input);

    public void Shown(GameRuntime runtime)
    {
        if (runtime.Scenes.SwitchCount != shownSwitches)
        {
            shownSwitches = runtime.Scenes.SwitchCount;
            log.Log($"Showing {runtime.Scenes.ActiveScene.Name}.");
            if (latency.ShownAfterPress() is { } milliseconds)
            {
                log.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{runtime.Scenes.ActiveScene.Name} came up {milliseconds:0} ms after the press that asked for it."));
            }
        }

        layout?.AfterFrame(runtime);
    }
}
