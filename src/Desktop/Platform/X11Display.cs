using System.Runtime.InteropServices;

namespace OrbitRally.Desktop.Platform;

/// <summary>
/// Whether an X server answers before Raylib is asked for a window. Raylib goes on into its
/// OpenGL set-up after the display has refused it and dies there, so a start with no display,
/// or with one that is gone, must be caught first to be told in one line.
/// </summary>
internal static class X11Display
{
    /// <summary>True when this is a system whose window goes through X and no X server answers.</summary>
    public static unsafe bool Unreachable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }

        // Without Xlib, nothing here can judge the display: leave the verdict to the window's own start.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib))
        {
            return false;
        }

        // Xlib stays loaded: the window's own start loads it again at once.
        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var openExport) || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var closeExport))
        {
            return false;
        }

        var open = (delegate* unmanaged<nint, nint>)openExport;
        var close = (delegate* unmanaged<nint, int>)closeExport;
        var connection = open(0);
        if (connection == 0)
        {
            return true;
        }

        close(connection);
        return false;
    }

    /// <summary>The line a start with no display gives.</summary>
    public static string Refusal =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display
            ? $"The window could not be opened: no display answers at DISPLAY={display}."
            : "The window could not be opened: no display is set (DISPLAY is empty); --headless plays without one.";
}
