using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Scenes;

/// <summary>Builds a drivable planet: a sphere with its pull, its surface collider and a painted look.</summary>
public static class PlanetBuilder
{
    /// <summary>The surface tag that meteors and pickups test for.</summary>
    public const string SurfaceTag = "Earth";

    /// <summary>
    /// A planet of <paramref name="radius"/> world units at the scene's origin, tagged as a
    /// surface, with a <see cref="PlanetScript"/> of the default pull. Its mesh is a sphere of
    /// diameter 1 scaled up, so 0.5 × its X scale is its radius, as placement around it expects.
    /// The surface mixes <paramref name="lowland"/> and <paramref name="highland"/> in patches, with white caps at the poles.
    /// </summary>
    public static PlanetScript CreatePlanet(Scene scene, float radius, Color lowland, Color highland) =>
        CreatePlanet(scene, radius, PaintedSphere(lowland, highland));

    /// <summary>A planet as above, drawn with <paramref name="surface"/>, a mesh of diameter 1.</summary>
    public static PlanetScript CreatePlanet(Scene scene, float radius, Mesh surface)
    {
        var planet = scene.CreateObject("Planet");
        planet.Tag = SurfaceTag;
        planet.Transform.LocalScale = new Vector3(radius * 2f);
        planet.AddComponent<MeshRenderer>().Mesh = surface;
        planet.AddComponent<SphereCollider>().Radius = 0.5f;
        return planet.AddComponent<PlanetScript>();
    }

    private static Mesh PaintedSphere(Color lowland, Color highland)
    {
        var sphere = MeshPrimitives.Sphere(0.5f, Color.White, rings: 48, segments: 96, name: "planet");
        var colors = new Color[sphere.Positions.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            var n = sphere.Normals[i];

            // A few crossing waves make patchy land that looks the same on every run.
            var wave = MathF.Sin(n.X * 7.1f + 0.4f) * MathF.Sin(n.Z * 5.3f + 1.1f) + 0.5f * MathF.Sin(n.Y * 9.7f + n.X * 3.2f);
            var land = Math.Clamp(0.5f + 0.6f * wave, 0f, 1f);
            var color = Color.Lerp(lowland, highland, land);
            var cap = Math.Clamp((MathF.Abs(n.Y) - 0.85f) * 8f, 0f, 1f);
            colors[i] = Color.Lerp(color, Color.White, cap);
        }

        return new Mesh("planet", sphere.Positions, sphere.Normals, colors, sphere.Indices);
    }
}
