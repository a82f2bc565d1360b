using System.Numerics;
using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Rendering;

/// <summary>
/// Triangle geometry with per-vertex normals and colours, in the engine's left-handed frame
/// (triangles wind clockwise seen from outside). Meshes are shared by every object that draws
/// them; the host uploads each once.
/// </summary>
public sealed class Mesh
{
    private static int nextId;
    private Lazy<Mesh>? coarse;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
        {
            throw new ArgumentException("Every vertex needs a position, a normal and a colour.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices must come in threes.", nameof(indices));
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Id = Interlocked.Increment(ref nextId);
        var radius = 0f;
        foreach (var p in positions)
        {
            radius = MathF.Max(radius, p.Length());
        }

        BoundingRadius = radius;
    }

    public int Id { get; }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public int[] Indices { get; }

    /// <summary>Distance from the mesh origin to its furthest vertex.</summary>
    public float BoundingRadius { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>A simpler stand-in for this mesh, drawn while the mesh looks smaller on screen than <see cref="CoarseBelowPixels"/>.</summary>
    public Mesh? Coarse => coarse?.Value;

    /// <summary>Whether the mesh has a stand-in, without building it.</summary>
    public bool HasCoarse => coarse is not null;

    /// <summary>On-screen diameter, in pixels, under which the host draws <see cref="Coarse"/> instead.</summary>
    public float CoarseBelowPixels { get; private set; }

    /// <summary>
    /// Colours and normals by direction from the mesh's centre, worn instead of the vertices' own;
    /// null for a mesh painted by its vertices.
    /// </summary>
    public SurfaceMap? Surface { get; private set; }

    /// <summary>Gives the mesh a simpler stand-in for when it covers fewer than <paramref name="belowPixels"/> across.</summary>
    public Mesh WithCoarse(Mesh coarse, float belowPixels) => WithCoarse(() => coarse, belowPixels);

    /// <summary>As <see cref="WithCoarse(Mesh, float)"/>, with a stand-in built the first time it is asked for (once, whichever thread asks).</summary>
    public Mesh WithCoarse(Func<Mesh> build, float belowPixels)
    {
        coarse = new Lazy<Mesh>(build);
        CoarseBelowPixels = belowPixels;
        return this;
    }

    /// <summary>Paints the mesh by <paramref name="map"/> instead of its vertex colours and normals.</summary>
    public Mesh WithSurface(SurfaceMap map)
    {
        Surface = map;
        return this;
    }
}

/// <summary>Draws a mesh at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Multiplies the mesh's vertex colours.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself (glowing rock, gems, lamps); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Ignore the lights and draw the colours as they are (sky domes, glows).</summary>
    public bool Unlit { get; set; }

    /// <summary>How strongly the surface catches the sun as a highlight, 0 (matt) to 1 (gloss).</summary>
    public float Shininess { get; set; } = 0.2f;

    /// <summary>
    /// The least light the surface gets, from the viewer's side, however the sun falls: 0 (none)
    /// to 1 (full daylight). It keeps a small thing the eye follows readable on the dark side.
    /// </summary>
    public float FillLight { get; set; }
}

/// <summary>The sun of a scene: light comes along the object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface from the sky.</summary>
    public Color Ambient { get; set; } = new(0.22f, 0.25f, 0.32f);
}

/// <summary>
/// A stream of small glowing particles (flames, smoke, sparks). The host simulates and draws
/// them; the engine keeps only the settings, so a headless run costs nothing for them.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public float Rate { get; set; } = 30f;

    public float Lifetime { get; set; } = 0.8f;

    public float Speed { get; set; } = 1.5f;

    /// <summary>How widely particles leave the emitter, 0 (a thin jet) to 1 (every way).</summary>
    public float Spread { get; set; } = 0.35f;

    public float StartSize { get; set; } = 0.25f;

    public float EndSize { get; set; } = 0.05f;

    public Color StartColor { get; set; } = new(1f, 0.8f, 0.25f);

    public Color EndColor { get; set; } = new(0.9f, 0.15f, 0.05f, 0f);

    /// <summary>Drawn added to what is behind (fire) rather than blended over it (smoke).</summary>
    public bool Additive { get; set; } = true;

    /// <summary>Emit along the object's up axis (true) or its forward axis (false).</summary>
    public bool AlongUp { get; set; } = true;
}

/// <summary>A view into the scene. The enabled camera with the highest depth is the one drawn.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.1f;

    public float FarPlane { get; set; } = 500f;

    public int Depth { get; set; }

    public Color Background { get; set; } = new(0.02f, 0.03f, 0.07f);

    /// <summary>Draw a field of stars behind the scene.</summary>
    public bool Starfield { get; set; } = true;

    /// <summary>
    /// Moves the viewpoint by this much, in the camera's own axes, only where the view is drawn:
    /// the object stays where it is, so a jolt never builds up in what follows it.
    /// </summary>
    public Vector3 ViewOffset { get; set; }

    public static Camera? Main(GameRuntime runtime)
    {
        Camera? best = null;
        var cameras = CameraScratch;
        runtime.FindAll(cameras);
        foreach (var c in cameras)
        {
            if (c.Enabled && (best is null || c.Depth > best.Depth))
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>The ray from the camera through a screen point: origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 point, Vector2 screen)
    {
        var aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        var tan = MathF.Tan(FieldOfView * 0.5f * Maths.Rotations.DegToRad);
        var ndcX = (point.X / MathF.Max(1f, screen.X)) * 2f - 1f;
        var ndcY = 1f - (point.Y / MathF.Max(1f, screen.Y)) * 2f;
        var local = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    [ThreadStatic]
    private static List<Camera>? cameraScratch;

    private static List<Camera> CameraScratch => cameraScratch ??= new List<Camera>();
}
