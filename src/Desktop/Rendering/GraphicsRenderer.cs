using System.Runtime.InteropServices;

namespace OrbitRally.Desktop.Rendering;

/// <summary>The OpenGL renderer the window got, by the name its driver gives.</summary>
internal static class GraphicsRenderer
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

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
    /// The samples per pixel of the window's framebuffer, as the context reports them: 0 or 1
    /// when it is not multisampled, whatever was asked for when it opened.
    /// </summary>
    public static unsafe int FramebufferSamples()
    {
        if (Export("glGetIntegerv") is not { } glGetIntegerv)
        {
            return 0;
        }

        var samples = 0;
        ((delegate* unmanaged<uint, int*, void>)glGetIntegerv)(GlSamples, &samples);
        return samples;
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
