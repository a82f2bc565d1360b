using OrbitRally.Engine.Diagnostics;

namespace OrbitRally.Engine.Core;

/// <summary>
/// Turns an exception thrown inside a component into a warning line, so one broken component
/// never takes the game down. A component that keeps failing reports at most once a second.
/// </summary>
public sealed class FaultReporter
{
    private readonly DebugLog log;
    private readonly GameTime time;
    private readonly Dictionary<(Component, string), double> lastReport = new();

    internal FaultReporter(DebugLog log, GameTime time)
    {
        this.log = log;
        this.time = time;
    }

    public int Count { get; private set; }

    public void Report(Component component, string hook, Exception exception)
    {
        Count++;
        var key = (component, hook);
        if (lastReport.TryGetValue(key, out var last) && time.RealTime - last < 1.0)
        {
            return;
        }

        lastReport[key] = time.RealTime;
        var objectName = component.Object?.Name ?? "?";
        log.Warning($"{component.GetType().Name} on '{objectName}' failed in its {hook}: {exception.GetType().Name}: {exception.Message}");
    }

    internal void Forget(Component component)
    {
        // Every destroyed component passes here, nearly always with nothing reported. The search
        // has a method of its own: the closure its lambda takes over the component is made as
        // the method starts, before any test, so here it would cost each destroy.
        if (lastReport.Count != 0)
        {
            ForgetReportsOf(component);
        }
    }

    private void ForgetReportsOf(Component component)
    {
        foreach (var key in lastReport.Keys.Where(k => k.Item1 == component).ToList())
        {
            lastReport.Remove(key);
        }
    }
}
