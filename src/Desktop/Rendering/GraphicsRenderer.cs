using System.Runtime.InteropServices;

namespace OrbitRally.Desktop.Rendering;

/// <summary>The OpenGL renderer the window got, by the name its driver gives.</summary>
internal static class GraphicsRenderer
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader"];

    private static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The renderer of the current OpenGL context, or "unknown" when the driver does not say.</summary>
    public static unsafe string CurrentName()
    {
        if (Export("glGetString") is not { } glGetString)
        {
            return "unknown";
        }

        var text = ((delegate* unmanaged<uint, nint>)glGetString)(GlRenderer);
        return text == 0 ? "unknown" : Marshal.PtrToStringUTF8(text) ?? "unknown";
    }

    /// <summary>
    /// Stops triangles being drawn sample by sample into a multisampled window, which then draws
    /// as a plain one. Whether the renderer is a software one is known only once the window is
    /// open, and opening it again without multisampling fails now and then on X servers.
    /// </summary>
    public static unsafe bool TurnOffMultisampling()
    {
        if (Export("glDisable") is not { } glDisable)
        {
            return false;
        }

        ((delegate* unmanaged<uint, void>)glDisable)(GlMultisample);
        return true;
    }

    /// <summary>An OpenGL function of the driver, by name, or null when no library has it.</summary>
    public static nint? Export(string name)
    {
        foreach (var library in Libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var function))
            {
                return function;
            }
        }

        return null;
    }

    /// <summary>True for Mesa's and others' CPU rasterisers, where every sample is paid for by the processor.</summary>
    public static bool IsSoftware(string rendererName)
    {
        foreach (var name in SoftwareNames)
        {
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
