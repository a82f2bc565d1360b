using Raylib_cs;

namespace OrbitRally.Desktop.Platform;

/// <summary>
/// Raylib takes a screenshot of its own on every F12, named screenshotNNN.png, in the folder the
/// game was started from (for the README's play command, the repository), and has no switch for
/// it. It finds that folder through the one buffer its working-directory call fills; that buffer
/// is filled here once more and then given a folder no file can be made in, so its capture fails
/// quietly and the game's own F12 (into the pictures folder) is the only screenshot. Nothing of
/// the process changes: the working directory stays whatever, and wherever, it was.
/// </summary>
internal static class RaylibScreenCapture
{
    public static unsafe void SendNowhere()
    {
        // Null when the start folder is gone: raylib's capture then has no folder to write in anyway.
        var buffer = (byte*)Raylib.GetWorkingDirectory();
        if (buffer is null)
        {
            return;
        }

        var nowhere = Nowhere;
        nowhere.CopyTo(new Span<byte>(buffer, nowhere.Length));
        buffer[nowhere.Length] = 0;
    }

    /// <summary>Ends the frame with Raylib's failing capture kept off the console.</summary>
    public static void EndDrawing()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.EndDrawing();
        RaylibTrace.Apply();
    }

    // A path under a file, where not even an administrator can create anything; on Windows a
    // name that no folder may have. Both are far shorter than the buffer on any system.
    private static ReadOnlySpan<byte> Nowhere => OperatingSystem.IsWindows() ? "<|>"u8 : "/dev/null"u8;
}
