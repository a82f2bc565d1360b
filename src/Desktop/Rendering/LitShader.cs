using System.Numerics;
using Raylib_cs;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// The game's surface shader: a soft wrap-around sun, sky ambient tinted cool towards the sun
/// and warm on the shaded side, a rim light so shapes read against the dark sky, a gentle
/// highlight with a sharp glint on polished parts, a fill light for surfaces that ask for one, emission, tint and vertex colours; or the
/// colours as they are for unlit surfaces. All lighting is in the renderer's world space.
/// The mapped variant takes colour and normal from a surface map's two cube textures, looked up
/// by the direction from the mesh's centre, instead of from the vertices. The per-vertex variant
/// works the same light out at the vertices only, for dense meshes on a software renderer, where
/// lighting every pixel of a planet is a large part of the frame.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The light a surface gets, shared by the per-pixel and the per-vertex forms.
    private const string LightingSource = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float shininess;
        uniform float fill;
        uniform int unlit;

        const float wrap = 0.3;
        const vec3 rimTint = vec3(0.55, 0.70, 1.0);
        const vec3 skyTint = vec3(1.0, 1.06, 1.18);
        const vec3 groundBounce = vec3(0.85, 0.74, 0.68);

        vec4 lightSurface(vec4 base, vec3 n, vec3 worldPosition)
        {
            if (unlit != 0)
            {
                return vec4(base.rgb + emission, base.a);
            }

            vec3 toSun = -sunDirection;
            vec3 toView = normalize(viewPosition - worldPosition);

            float facing = dot(n, toSun);
            float diffuse = max((facing + wrap) / (1.0 + wrap), 0.0);
            diffuse *= diffuse * (3.0 - 2.0 * diffuse);

            vec3 halfway = normalize(toSun + toView);
            float nh = max(dot(n, halfway), 0.0);
            float exponent = mix(6.0, 80.0, shininess);
            float sunSide = smoothstep(0.0, 0.2, facing);
            float highlight = pow(nh, exponent) * shininess * sunSide;
            // Polished faces (paint, gems) also catch a tight, bright glint of the sun itself.
            float glint = pow(nh, 600.0) * 2.5 * smoothstep(0.55, 0.9, shininess) * sunSide;

            // Sky light from the sun's side is cool and clear; the shaded side gets a dim warm bounce.
            float towardSun = 0.5 + 0.5 * facing;
            vec3 sky = ambientColor * mix(groundBounce, skyTint, towardSun);

            float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0);
            vec3 rimLight = rim * (0.35 * rimTint + 0.25 * sunColor * max(facing + 0.3, 0.0));

            // A fill from the eye's side sets a floor under the light a surface gets, so it never sinks into the night.
            float towardView = max(dot(n, toView), 0.0);
            vec3 light = max(sky + sunColor * diffuse, vec3(fill * (0.6 + 0.4 * towardView)));
            rimLight *= 1.0 + 2.0 * fill;

            vec3 lit = base.rgb * light + sunColor * (highlight + glint) + rimLight * (0.4 + 0.6 * base.rgb) + emission;
            return vec4(lit, base.a);
        }
        """;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 color;
        out vec3 localPosition;
        void main()
        {
            localPosition = vertexPosition;
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            #ifdef VERTEX_LIT
            color = lightSurface(vertexColor * tint, normalize(worldNormal), worldPosition);
            #else
            color = vertexColor;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 color;
        in vec3 localPosition;
        #ifdef MAPPED
        uniform samplerCube surfaceColour;
        uniform samplerCube surfaceNormal;
        uniform mat4 matNormal;
        #endif
        out vec4 finalColor;

        void main()
        {
            #ifdef VERTEX_LIT
            finalColor = color;
            #else
            #ifdef MAPPED
            vec4 base = texture(surfaceColour, localPosition) * tint;
            vec3 n = normalize(mat3(matNormal) * (texture(surfaceNormal, localPosition).xyz * 2.0 - 1.0));
            #else
            vec4 base = color * tint;
            vec3 n = normalize(worldNormal);
            #endif
            if (!gl_FrontFacing) n = -n;
            finalColor = lightSurface(base, n, worldPosition);
            #endif
        }
        """;

    private readonly int sunDirection;
    private readonly int sunColor;
    private readonly int ambientColor;
    private readonly int viewPosition;
    private readonly int tint;
    private readonly int emission;
    private readonly int shininess;
    private readonly int fill;
    private readonly int unlit;

    public LitShader(LitShaderKind kind = LitShaderKind.PerPixel)
    {
        var header = "#version 330\n" + kind switch
        {
            LitShaderKind.Mapped => "#define MAPPED\n",
            LitShaderKind.PerVertex => "#define VERTEX_LIT\n",
            _ => "",
        };
        var vertexLighting = kind == LitShaderKind.PerVertex ? LightingSource : "";
        var pixelLighting = kind == LitShaderKind.PerVertex ? "" : LightingSource;
        Shader = Raylib.LoadShaderFromMemory(header + vertexLighting + VertexSource, header + pixelLighting + FragmentSource);
        if (kind == LitShaderKind.Mapped)
        {
            // Raylib binds a material's cube-map slots as cube textures; these name the samplers for them.
            Shader.Locs[(int)ShaderLocationIndex.MapCubemap] = Raylib.GetShaderLocation(Shader, "surfaceColour");
            Shader.Locs[(int)ShaderLocationIndex.MapIrradiance] = Raylib.GetShaderLocation(Shader, "surfaceNormal");
        }

        sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        tint = Raylib.GetShaderLocation(Shader, "tint");
        emission = Raylib.GetShaderLocation(Shader, "emission");
        shininess = Raylib.GetShaderLocation(Shader, "shininess");
        fill = Raylib.GetShaderLocation(Shader, "fill");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>Whether the driver compiled and linked the shader.</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>The scene-wide values: where the sun shines (the direction its light travels), its colour, the sky light and the eye.</summary>
    public void SetScene(Vector3 sunTravel, Vector3 sun, Vector3 ambient, Vector3 eye)
    {
        Raylib.SetShaderValue(Shader, sunDirection, Vector3.Normalize(sunTravel), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColor, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosition, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>The values of one surface.</summary>
    public void SetSurface(Vector4 tintColor, Vector3 emitted, float shine, bool isUnlit, float fillLight = 0f)
    {
        Raylib.SetShaderValue(Shader, fill, Math.Clamp(fillLight, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, tint, tintColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, emission, emitted, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, shininess, Math.Clamp(shine, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, unlit, isUnlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>Where the lit shader works out the light: at every pixel, at every pixel from a surface map, or at the vertices.</summary>
internal enum LitShaderKind
{
    PerPixel,
    Mapped,
    PerVertex,
}
