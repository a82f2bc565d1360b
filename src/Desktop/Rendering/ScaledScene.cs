using System.Numerics;
using Raylib_cs;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// The 3D view drawn at a share of the window's pixels into a texture, then stretched over the
/// whole window; the UI is drawn afterwards, straight onto the screen, at the window's own
/// resolution, so its letters stay sharp. At full scale the view is drawn straight onto the
/// screen, exactly as without this.
/// </summary>
internal sealed class ScaledScene : IDisposable
{
    private readonly ViewTexture view = new();
    private bool drawing;

    /// <summary>Starts the 3D view at <paramref name="scale"/> of the window's width and height; at full scale it draws onto the screen itself.</summary>
    public void Begin(float scale)
    {
        drawing = scale < 0.999f;
        if (!drawing)
        {
            return;
        }

        var width = Math.Max(1, (int)MathF.Round(Raylib.GetRenderWidth() * scale));
        var height = Math.Max(1, (int)MathF.Round(Raylib.GetRenderHeight() * scale));
        view.Begin(width, height);
    }

    /// <summary>Ends the 3D view and, when it went into the texture, stretches it over the window.</summary>
    public void End()
    {
        if (!drawing)
        {
            return;
        }

        Raylib.EndTextureMode();

        // Copied as it is: the view's see-through effects left alpha in the texture that would
        // let the last frame show through if it were blended.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(view.Texture, view.Source, new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => view.Dispose();
}
