using Raylib_cs;

namespace OrbitRally.Desktop;

/// <summary>
/// Raylib takes a screenshot of its own on every F12, named screenshotNNN.png, in the folder the
/// game was started from (for the README's play command, the repository). It has no switch for
/// that, but it writes into the folder its working-directory call last returned, kept in one
/// buffer; pointing that buffer at a folder that no longer exists makes its capture fail quietly,
/// and the game's own F12 (into the pictures folder) is the only screenshot.
/// </summary>
internal static class RaylibScreenCapture
{
    public static unsafe void SendNowhere()
    {
        var scratch = Directory.CreateTempSubdirectory("orbit-rally-nowhere-");
        var working = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = scratch.FullName;
            _ = Raylib.GetWorkingDirectory();
        }
        finally
        {
            Environment.CurrentDirectory = working;
            scratch.Delete();
        }
    }

    /// <summary>Ends the frame with Raylib's failing capture kept off the console.</summary>
    public static void EndDrawing()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.EndDrawing();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
