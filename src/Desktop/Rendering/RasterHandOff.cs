using Raylib_cs;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Lets a software renderer fill pixels while the frame is still being drawn. Mesa's llvmpipe
/// takes in every draw on the calling thread and leaves the pixels to its own threads, but only
/// starts them when the frame is shown: until then they wait, and then the main thread waits
/// for them. Handed over at a few points of the frame, what is drawn so far is filled while the
/// main thread draws the rest. The picture is the same; a crowded frame on llvmpipe takes about
/// a fifth less time. A graphics card already works apart from the processor: there this does
/// nothing.
/// </summary>
internal sealed unsafe class RasterHandOff
{
    private readonly delegate* unmanaged<void> glFlush;

    public RasterHandOff(bool software) =>
        glFlush = software && GraphicsRenderer.Export("glFlush") is { } flush ? (delegate* unmanaged<void>)flush : null;

    /// <summary>Sends what is drawn so far to the renderer, to be filled at once.</summary>
    public void Now()
    {
        if (glFlush == null)
        {
            return;
        }

        // Raylib keeps the last shapes in a batch of its own until something draws it.
        Rlgl.DrawRenderBatchActive();
        glFlush();
    }
}
