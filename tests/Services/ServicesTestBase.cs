using OrbitRally.Game.Services;

namespace OrbitRally.Tests.Services;

/// <summary>Gives each test fresh local services and puts the defaults back afterwards.</summary>
public abstract class ServicesTestBase : IDisposable
{
    protected ServicesTestBase() => GameServices.UseLocal(new GameSettings());

    /// <summary>Points the probe at <paramref name="address"/> with a short time-out, so a dead server fails fast.</summary>
    protected static void ProbeAt(string address, double timeoutSeconds = 1) =>
        GameServices.UseLocal(new GameSettings { ProbeAddress = address, ProbeTimeoutSeconds = timeoutSeconds });

    public void Dispose()
    {
        GameServices.UseLocal(new GameSettings());
        GC.SuppressFinalize(this);
    }
}
