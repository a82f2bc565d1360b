using System.Numerics;
using Raylib_cs;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// The cheap anti-aliasing: the 3D view is drawn into a texture, then onto the screen through a
/// filter that finds edges by their contrast in brightness and blends across them along the
/// edge. One full-screen pass of a few texture reads, instead of four samples for every pixel
/// of every triangle; the UI is drawn afterwards, straight onto the screen, and stays sharp.
/// </summary>
internal sealed class EdgeFilter : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            // The neighbourhood is read texel by texel, unfiltered: on a software renderer a
            // filtered read costs several times as much, and these nine are made for every pixel.
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(1), size - 2);
            vec3 centre = texelFetch(texture0, p, 0).rgb;
            float lc = luma(centre);
            float ln = luma(texelFetch(texture0, p + ivec2(0, -1), 0).rgb);
            float ls = luma(texelFetch(texture0, p + ivec2(0, 1), 0).rgb);
            float le = luma(texelFetch(texture0, p + ivec2(1, 0), 0).rgb);
            float lw = luma(texelFetch(texture0, p + ivec2(-1, 0), 0).rgb);
            float lo = min(lc, min(min(ln, ls), min(le, lw)));
            float hi = max(lc, max(max(ln, ls), max(le, lw)));

            // Flat areas and faint texture are left alone: only real edges are softened.
            if (hi - lo < max(0.04, hi * 0.15))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }

            float lnw = luma(texelFetch(texture0, p + ivec2(-1, -1), 0).rgb);
            float lne = luma(texelFetch(texture0, p + ivec2(1, -1), 0).rgb);
            float lsw = luma(texelFetch(texture0, p + ivec2(-1, 1), 0).rgb);
            float lse = luma(texelFetch(texture0, p + ivec2(1, 1), 0).rgb);

            // The direction along the edge, from how brightness changes across the corners.
            vec2 along = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float damping = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            float scale = 1.0 / (min(abs(along.x), abs(along.y)) + damping);
            vec2 texel = 1.0 / vec2(size);
            along = clamp(along * scale, vec2(-6.0), vec2(6.0)) * texel;

            // Two filtered reads along the edge blend the stair steps away.
            vec3 blended = 0.5 * (texture(texture0, fragTexCoord - along * (1.0 / 6.0)).rgb + texture(texture0, fragTexCoord + along * (1.0 / 6.0)).rgb);
            float lb = luma(blended);

            // A blend that leaves the neighbourhood's range reached across another edge.
            finalColor = vec4((lb < lo || lb > hi) ? centre : blended, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly ViewTexture view = new();

    public EdgeFilter()
    {
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
    }

    public bool IsValid => Raylib.IsShaderValid(shader);

    /// <summary>Starts drawing the 3D view into the filter's texture, sized to the window.</summary>
    public void Begin()
    {
        view.Begin(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
    }

    /// <summary>Ends the 3D view and puts it on the screen through the filter.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTextureRec(view.Texture, view.Source, Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        view.Dispose();
        Raylib.UnloadShader(shader);
    }
}
