using System.Runtime.InteropServices;

namespace OrbitRally.Desktop.Host;

/// <summary>
/// The signals that end a process by default ask the game to end like closing the window does:
/// the loop finishes its frame and the host keeps the live run, saves the settings and closes the
/// store, instead of the process dying mid-write. Closing the terminal (SIGHUP), Ctrl+C, Ctrl+\
/// and a user signal all count; so does SIGTERM.
/// </summary>
public static class ExitSignals
{
    private static volatile bool requested;
    private static PosixSignalRegistration[]? registrations;

    /// <summary>True once a signal asked the game to end.</summary>
    public static bool Requested => requested;

    /// <summary>Starts listening; from then on the signals no longer end the process by themselves.</summary>
    public static void Listen()
    {
        registrations ??= [.. Handled().Select(signal => PosixSignalRegistration.Create(signal.Signal, Handle))];
    }

    /// <summary>Each signal that asks the game to end, with its number on this system (to pass it on to a child).</summary>
    public static IEnumerable<(PosixSignal Signal, int Number)> Handled()
    {
        const int hangUp = 1, interrupt = 2, quit = 3, terminate = 15;
        yield return (PosixSignal.SIGTERM, terminate);
        yield return (PosixSignal.SIGINT, interrupt);
        yield return (PosixSignal.SIGHUP, hangUp);
        yield return (PosixSignal.SIGQUIT, quit);

        // The user signals have no name of their own in .NET: the system's numbers are given raw.
        var (user1, user2) = OperatingSystem.IsLinux() ? (10, 12) : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? (30, 31) : (0, 0);
        if (user1 > 0)
        {
            yield return ((PosixSignal)user1, user1);
            yield return ((PosixSignal)user2, user2);
        }
    }

    private static void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        requested = true;
    }
}
