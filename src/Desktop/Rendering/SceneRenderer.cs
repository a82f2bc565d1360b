using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using Raylib_cs;
using EngineCamera = OrbitRally.Engine.Rendering.Camera;
using EngineMesh = OrbitRally.Engine.Rendering.Mesh;

namespace OrbitRally.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of the running scenes: the sky, every active mesh renderer with the lit
/// shader (opaque ones first, see-through ones after), then the particles. A mesh seen small is
/// drawn as its coarse stand-in, which may wear its painting as a surface map.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Vector3 DefaultSunTravel = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    private readonly LitShader shader = new();
    private readonly LitShader mappedShader = new(LitShaderKind.Mapped);
    private readonly LitShader? vertexShader;
    private readonly UnlitBatch? unlitBatch;
    private readonly RasterHandOff handOff;
    private readonly GpuMeshCache meshes = new();
    private readonly ParticleSystem particles = new();
    private readonly ParticleRenderer particleRenderer;
    private readonly GlowRenderer glowRenderer = new();
    private readonly Dictionary<int, EngineMesh> starfields = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<MeshRenderer> seeThrough = new();
    private readonly ViewFrustum frustum = new();
    private readonly bool software;
    private readonly Dictionary<int, FacingPatches> patches = new();
    private TriangleRun[] runs = [];
    private Material material;
    private Material mappedMaterial;
    private Material vertexMaterial;
    private Vector3 eye;
    private float pixelsPerUnitAtUnitDistance;

    public SceneRenderer()
    {
        // Only a software renderer pays for every pixel a crowd of particles covers; a graphics card draws the crowd in full.
        software = GraphicsRenderer.IsSoftware(GraphicsRenderer.CurrentName());
        handOff = new RasterHandOff(software);
        particleRenderer = new ParticleRenderer(new ParticleBudget(software ? ParticleBudget.DefaultScreens : float.PositiveInfinity));
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        mappedMaterial = Raylib.LoadMaterialDefault();
        mappedMaterial.Shader = mappedShader.Shader;
        if (software)
        {
            vertexShader = new LitShader(LitShaderKind.PerVertex);
            vertexMaterial = Raylib.LoadMaterialDefault();
            vertexMaterial.Shader = vertexShader.Shader;
            if (vertexShader.IsValid)
            {
                unlitBatch = new UnlitBatch(vertexShader, vertexMaterial);
            }
        }
    }

    public bool ShaderValid => shader.IsValid;

    public int UploadedMeshes => meshes.Count;

    /// <summary>Moves the host-side simulations (particles) on by the frame the runtime just ran.</summary>
    public void Step(GameRuntime runtime) => particles.Step(runtime);

    public void Draw(GameRuntime runtime)
    {
        var camera = EngineCamera.Main(runtime);
        if (camera is null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }

        Raylib.ClearBackground(ColorConversion.ToBytes(camera.Background with { A = 1f }));
        var view = ToRaylibCamera(camera);
        frustum.Set(camera, (float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetRenderHeight()));
        eye = ViewFrustum.EyeOf(camera);
        pixelsPerUnitAtUnitDistance = Raylib.GetRenderHeight() / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        Rlgl.SetClipPlanes(MathF.Max(0.001f, camera.NearPlane), MathF.Max(camera.NearPlane + 0.01f, camera.FarPlane));
        Raylib.BeginMode3D(view);
        SetLighting(runtime, view.Position);
        if (camera.Starfield)
        {
            DrawStarfield(camera);
        }

        glowRenderer.Draw(runtime, view);
        handOff.Now();

        DrawMeshes(runtime);
        var screenPixels = (float)Math.Max(1, Raylib.GetRenderWidth()) * Math.Max(1, Raylib.GetRenderHeight());
        particleRenderer.Draw(particles, view, frustum, pixelsPerUnitAtUnitDistance * pixelsPerUnitAtUnitDistance / screenPixels);
        Raylib.EndMode3D();
        handOff.Now();
    }

    public void Dispose()
    {
        particleRenderer.Dispose();
        glowRenderer.Dispose();
        meshes.Dispose();
        shader.Dispose();
        mappedShader.Dispose();
        vertexShader?.Dispose();
        unlitBatch?.Dispose();
    }

    private static Camera3D ToRaylibCamera(EngineCamera camera)
    {
        var transform = camera.Transform;
        var rotation = RightHandedFrame.Rotation(transform.Rotation);
        var position = RightHandedFrame.Point(ViewFrustum.EyeOf(camera));
        var forward = Vector3.Transform(RightHandedFrame.Point(Vector3.UnitZ), rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D(position, position + forward, up, camera.FieldOfView, CameraProjection.Perspective);
    }

    private void SetLighting(GameRuntime runtime, Vector3 eye)
    {
        var light = runtime.FindFirst<DirectionalLight>();
        if (light is { Enabled: true })
        {
            var sun = ColorConversion.Rgb(light.Color) * MathF.Max(0f, light.Intensity);
            SetScene(RightHandedFrame.Point(light.Transform.Forward), sun, ColorConversion.Rgb(light.Ambient), eye);
        }
        else
        {
            // No sun in the scene: a plain light from above keeps shapes readable.
            SetScene(DefaultSunTravel, new Vector3(0.9f), new Vector3(0.3f), eye);
        }
    }

    private void SetScene(Vector3 sunTravel, Vector3 sun, Vector3 ambient, Vector3 eye)
    {
        shader.SetScene(sunTravel, sun, ambient, eye);
        mappedShader.SetScene(sunTravel, sun, ambient, eye);
        vertexShader?.SetScene(sunTravel, sun, ambient, eye);
    }

    private void DrawStarfield(EngineCamera camera)
    {
        var radius = camera.FarPlane * 0.9f;
        var placement = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camera.Transform.Position);
        var stars = StarfieldFor(camera.FieldOfView);
        var (surface, surfaceMaterial) = SurfaceFor(unlit: true, stars, 0f);
        surface.SetSurface(Vector4.One, Vector3.Zero, 0f, isUnlit: true);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawMesh(stars, placement, surfaceMaterial, faceCulled: false);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Stars sized for the view's field, so a narrow telephoto view (the planet cards) shows the
    /// same fine pinpricks as the wide menu view instead of magnified squares.
    /// </summary>
    private EngineMesh StarfieldFor(float fieldOfView)
    {
        var key = (int)MathF.Round(fieldOfView);
        if (!starfields.TryGetValue(key, out var mesh))
        {
            var sizeScale = MathF.Tan(Math.Clamp(key, 5, 150) * 0.5f * MathF.PI / 180f) / MathF.Tan(30f * MathF.PI / 180f);
            mesh = Starfield.Create(sizeScale: sizeScale);
            starfields.Add(key, mesh);
        }

        return mesh;
    }

    private void DrawMeshes(GameRuntime runtime)
    {
        runtime.FindAll(renderers);
        foreach (var r in renderers)
        {
            if (r.Enabled && r.Mesh is not null && r.Tint.A >= 0.999f)
            {
                frustum.OfferOccluder(r.Mesh, r.Transform.LocalToWorld);
            }
        }

        seeThrough.Clear();
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.Mesh is null)
            {
                continue;
            }

            if (r.Tint.A < 0.999f)
            {
                seeThrough.Add(r);
                continue;
            }

            DrawRenderer(r);
        }

        handOff.Now();

        if (seeThrough.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var r in seeThrough)
            {
                DrawRenderer(r, mayGather: true);
            }

            unlitBatch?.Flush();
            Rlgl.EnableDepthMask();
            handOff.Now();
        }
    }

    /// <summary>
    /// Draws one renderer. With <paramref name="mayGather"/>, a small unlit mesh may go into the
    /// batch instead, drawn with the next mesh that does not, or at the end.
    /// </summary>
    private void DrawRenderer(MeshRenderer r, bool mayGather = false)
    {
        var placement = r.Transform.LocalToWorld;
        if (!frustum.MayShow(r.Mesh!, placement))
        {
            return;
        }

        var pixelsAcross = PixelsAcross(r.Mesh!, placement);
        var mesh = DetailFor(r.Mesh!, pixelsAcross);
        if (mayGather && unlitBatch is not null && r.Unlit && mesh.Surface is null && meshes.Get(mesh) is var gpu && UnlitBatch.Takes(gpu))
        {
            unlitBatch.Add(gpu, RightHandedFrame.Placement(placement), ColorConversion.Rgba(r.Tint), ColorConversion.Rgb(r.Emission));
            return;
        }

        unlitBatch?.Flush();
        if (mesh.Surface is { } map)
        {
            mappedShader.SetSurface(ColorConversion.Rgba(r.Tint), ColorConversion.Rgb(r.Emission), r.Shininess, r.Unlit, r.FillLight);
            var (colour, normal) = meshes.MapOf(mesh, map);
            mappedMaterial.Maps[(int)MaterialMapIndex.Cubemap].Texture.Id = colour;
            mappedMaterial.Maps[(int)MaterialMapIndex.Irradiance].Texture.Id = normal;
            DrawMesh(mesh, placement, mappedMaterial);
            return;
        }

        var (surface, surfaceMaterial) = SurfaceFor(r.Unlit, mesh, pixelsAcross);
        surface.SetSurface(ColorConversion.Rgba(r.Tint), ColorConversion.Rgb(r.Emission), r.Shininess, r.Unlit, r.FillLight);
        DrawMesh(mesh, placement, surfaceMaterial);
    }

    private float PixelsAcross(EngineMesh mesh, in Matrix4x4 placement)
    {
        var scale = MathF.Sqrt(MathF.Max(new Vector3(placement.M11, placement.M12, placement.M13).LengthSquared(), MathF.Max(new Vector3(placement.M21, placement.M22, placement.M23).LengthSquared(), new Vector3(placement.M31, placement.M32, placement.M33).LengthSquared())));
        var distance = MathF.Max(Vector3.Distance(placement.Translation, eye), 1e-3f);
        return 2f * mesh.BoundingRadius * scale * pixelsPerUnitAtUnitDistance / distance;
    }

    /// <summary>The mesh itself, or its coarse stand-in while it looks smaller on screen than the stand-in's limit.</summary>
    private EngineMesh DetailFor(EngineMesh mesh, float pixelsAcross)
    {
        if (!mesh.HasCoarse || pixelsAcross >= mesh.CoarseBelowPixels)
        {
            return mesh;
        }

        // Asked for only now, since a stand-in may be built on first use. One painted by a map needs the mapped shader.
        var coarse = mesh.Coarse!;
        return coarse.Surface is not null && !mappedShader.IsValid ? mesh : coarse;
    }

    /// <summary>The lit shader, or on a software renderer its per-vertex form where the light worked out at the vertices looks the same.</summary>
    private (LitShader Shader, Material Material) SurfaceFor(bool unlit, EngineMesh mesh, float pixelsAcross) =>
        vertexShader is { IsValid: true } && VertexLighting.Suits(unlit, mesh.TriangleCount, mesh.Positions.Length, pixelsAcross)
            ? (vertexShader, vertexMaterial)
            : (shader, material);

    private void DrawMesh(EngineMesh mesh, Matrix4x4 enginePlacement, Material surface, bool faceCulled = true)
    {
        var gpu = meshes.Get(mesh);
        if (faceCulled && PatchesOf(mesh) is { } facing)
        {
            var count = facing.Visible(enginePlacement, eye, frustum, runs);
            if (count == 0)
            {
                return;
            }

            gpu = meshes.Get(mesh, runs.AsSpan(0, count));
        }

        // Raylib keeps matrices for column vectors; System.Numerics for row vectors.
        var placement = Matrix4x4.Transpose(RightHandedFrame.Placement(enginePlacement));
        Raylib.DrawMesh(gpu, surface, placement);
    }

    /// <summary>
    /// A dense mesh's patches, on a software renderer: there every vertex handed over costs, while
    /// a graphics card drops what faces away for next to nothing and keeps its buffers untouched.
    /// </summary>
    private FacingPatches? PatchesOf(EngineMesh mesh)
    {
        if (!software || !FacingPatches.Suits(mesh))
        {
            return null;
        }

        if (!patches.TryGetValue(mesh.Id, out var facing))
        {
            facing = new FacingPatches(mesh);
            patches.Add(mesh.Id, facing);
            if (runs.Length < facing.MaxRuns)
            {
                runs = new TriangleRun[facing.MaxRuns];
            }
        }

        return facing;
    }
}
