using System.Diagnostics;
using OrbitRally.Desktop.CommandLine;
using OrbitRally.Desktop.Host;
using OrbitRally.Desktop.Platform;
using OrbitRally.Game.Settings;
using Raylib_cs;

namespace OrbitRally.Desktop.Rigs;

/// <summary>
/// <c>--empty-frames</c>: what presenting a frame costs with nothing in it, the floor under every
/// figure of a window this size. It runs no game, so it is the one loop not driven by the host.
/// </summary>
internal static class EmptyFrames
{
    public static void Present(HostOptions options, GameWindow window)
    {
        // The player's fullscreen, as the game's own frames would be presented.
        if (PlayerSettings.Current.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        var frameTimes = new FrameTimes();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < (options.Frames ?? 600) && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            frameTimes.Mark();
        }

        var seconds = clock.Elapsed.TotalSeconds;
        if (options.FrameReport)
        {
            Console.WriteLine(frameTimes.ReportJson(seconds, 0, (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), window.Renderer, AntiAliasingNames.Name(window.AntiAliasing), window.Samples, 100, false));
        }
    }
}
