using System.Numerics;
using OrbitRally.Desktop.Rendering;
using OrbitRally.Engine.Core;
using OrbitRally.Game.Content;
using EngineCamera = OrbitRally.Engine.Rendering.Camera;
using Mesh = OrbitRally.Engine.Rendering.Mesh;

namespace OrbitRally.Tests.Desktop;

public sealed class FacingPatchesTests
{
    private static readonly Mesh Earth = PlanetSurfaces.Build(PlanetKind.Earth);

    /// <summary>
    /// A planet of radius 10 at the origin, turned and moved, seen by an eye looking at
    /// <paramref name="lookAt"/>: from the run's chase view, from afar, from just above the
    /// ground, and with the planet half out of the picture.
    /// </summary>
    [Theory]
    [InlineData(0f, 14f, -12f, 0f, 10f, 0f, 0f, 0.3f)]    // a run's chase view: the car on top, the planet below
    [InlineData(0f, 0f, -40f, 0f, 0f, 0f, 35f, 0.55f)]    // the whole planet from afar
    [InlineData(3f, 10.4f, -2f, 0f, 10f, 6f, 80f, 0.15f)]  // skimming the ground
    [InlineData(0f, 0f, -30f, 40f, 0f, 0f, 120f, 0.3f)]   // looking past the planet's edge
    public void Every_triangle_that_shows_is_kept_and_most_that_cannot_are_left_out(
        float eyeX, float eyeY, float eyeZ, float lookX, float lookY, float lookZ, float turnDegrees, float mostKept)
    {
        var placement = Matrix4x4.CreateScale(20f) * Matrix4x4.CreateFromYawPitchRoll(turnDegrees * MathF.PI / 180f, 0.4f, 0.1f);
        var eye = new Vector3(eyeX, eyeY, eyeZ);
        var view = ViewFrom(eye, new Vector3(lookX, lookY, lookZ));
        var patches = new FacingPatches(Earth);
        var runs = new TriangleRun[patches.MaxRuns];

        var count = patches.Visible(placement, eye, view, runs);

        var kept = new bool[Earth.TriangleCount];
        foreach (var run in runs.AsSpan(0, count))
        {
            Assert.True(run.Count > 0);
            Array.Fill(kept, true, run.First, run.Count);
        }

        for (var t = 0; t < Earth.TriangleCount; t++)
        {
            var (a, b, c) = Corners(t, placement);
            var centroid = (a + b + c) / 3f;
            var spread = MathF.Max(Vector3.Distance(a, centroid), MathF.Max(Vector3.Distance(b, centroid), Vector3.Distance(c, centroid)));
            if (!view.MayShow(centroid, spread))
            {
                continue;
            }

            // Its winding turns it towards the eye: the renderer would draw it.
            Assert.False(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0f && !kept[t], $"triangle {t} faces the eye but was left out");

            // Its ground faces the eye by the normals the light uses: the winding is read the right way round.
            var outward = Vector3.Normalize(Vector3.TransformNormal(Earth.Normals[Earth.Indices[3 * t]], placement));
            Assert.False(Vector3.Dot(outward, Vector3.Normalize(eye - centroid)) > 0.2f && !kept[t], $"triangle {t}'s ground faces the eye but was left out");
        }

        Assert.InRange(kept.Count(k => k) / (float)kept.Length, 0.01f, mostKept);
    }

    [Fact]
    public void Neighbouring_patches_are_drawn_as_one_run()
    {
        var eye = new Vector3(0f, 0f, -40f);
        var patches = new FacingPatches(Earth);
        var runs = new TriangleRun[patches.MaxRuns];

        var count = patches.Visible(Matrix4x4.CreateScale(20f), eye, ViewFrom(eye, Vector3.Zero), runs);

        for (var r = 1; r < count; r++)
        {
            Assert.True(runs[r].First > runs[r - 1].First + runs[r - 1].Count, "two runs touch");
        }

        Assert.InRange(count, 1, Earth.TriangleCount / FacingPatches.TrianglesPerPatch / 4);
    }

    private static (Vector3 A, Vector3 B, Vector3 C) Corners(int triangle, in Matrix4x4 placement) =>
        (Vector3.Transform(Earth.Positions[Earth.Indices[3 * triangle]], placement),
         Vector3.Transform(Earth.Positions[Earth.Indices[3 * triangle + 1]], placement),
         Vector3.Transform(Earth.Positions[Earth.Indices[3 * triangle + 2]], placement));

    private static ViewFrustum ViewFrom(Vector3 eye, Vector3 target)
    {
        var holder = SceneObject.CreateTemplate("eye");
        holder.Transform.Position = eye;
        holder.Transform.LookAt(target, Vector3.UnitY);
        var camera = holder.AddComponent<EngineCamera>();
        var view = new ViewFrustum();
        view.Set(camera, 16f / 9f);
        return view;
    }
}
