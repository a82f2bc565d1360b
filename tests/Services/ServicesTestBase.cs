using OrbitRally.Game.Services;

namespace OrbitRally.Tests.Services;

/// <summary>Gives each test fresh local services and puts the defaults back afterwards.</summary>
public abstract class ServicesTestBase : IDisposable
{
    protected ServicesTestBase() => GameServices.UseLocal(ShippedSettings.Values);

    /// <summary>Points the probe at <paramref name="address"/> with a short time-out, so a dead server fails fast.</summary>
    protected static void ProbeAt(string address, double timeoutSeconds = 1) =>
        GameServices.UseLocal(ShippedSettings.Values with { ProbeAddress = address, ProbeTimeoutSeconds = timeoutSeconds });

    public void Dispose()
    {
        GameServices.UseLocal(ShippedSettings.Values);
        GC.SuppressFinalize(this);
    }
}
