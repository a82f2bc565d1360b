using Raylib_cs;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// An off-screen texture the 3D view is drawn into before it goes onto the screen, made again
/// only when the size it is asked for changes (a resized window, another render scale).
/// </summary>
internal sealed class ViewTexture : IDisposable
{
    private RenderTexture2D target;

    public Texture2D Texture => target.Texture;

    /// <summary>The whole texture the right way up: render textures are stored bottom row first.</summary>
    public Rectangle Source => new(0, 0, target.Texture.Width, -target.Texture.Height);

    /// <summary>Starts drawing into the texture at <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height)
    {
        if (target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }

        Raylib.BeginTextureMode(target);
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
