using System.Runtime.InteropServices;

namespace OrbitRally.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error lines ("ALSA lib pcm.c:…: Unknown PCM default") off the player's
/// terminal. On a machine without a sound card the sound library tries ALSA, and libasound writes
/// every failure straight to standard error; the game already says in one line that it plays
/// without sound. So libasound is given an error handler that drops its lines, before the sound
/// device is opened. Linux only, and only where libasound is there: without it there is nothing
/// to quiet, and nothing else changes.
/// </summary>
internal static class AlsaErrorLines
{
    public static unsafe void Drop()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }

        // libasound stays loaded: the sound library opens the same one, and it must keep this handler.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
    }

    // ALSA's handler takes (file, line, function, error, format, ...): one that reads none of the
    // variable arguments may stand where it is called, on the calling conventions of Linux.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
