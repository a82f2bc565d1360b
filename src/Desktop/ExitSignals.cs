using System.Runtime.InteropServices;

namespace OrbitRally.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game to end like closing the window does: the loop
/// finishes its frame and the host saves and closes the store, instead of the process dying mid-write.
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
        registrations ??=
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
        ];
    }

    private static void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        requested = true;
    }
}
