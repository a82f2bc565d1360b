using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// A soft dark oval on the ground under the car, so it sits on the planet instead of floating
/// over it: a flat disc, darkest in the middle and clear at its rim, drawn see-through.
/// </summary>
internal static class ContactShadow
{
    private const int Segments = 32;

    private static Mesh? disc;

    /// <summary>Lays the shadow just above the ground under a car whose collider is <paramref name="carSize"/>, centred on its origin.</summary>
    public static void AttachTo(SceneObject car, Vector3 carSize)
    {
        var shadow = car.CreateChild("ContactShadow");
        shadow.Transform.LocalPosition = new Vector3(0f, -carSize.Y / 2f + 0.04f, 0f);
        shadow.Transform.LocalScale = new Vector3(carSize.X * 0.8f, 1f, carSize.Z * 0.7f);
        var renderer = shadow.AddComponent<MeshRenderer>();
        renderer.Mesh = disc ??= BuildDisc();
        renderer.Unlit = true;

        // Any alpha below one puts it in the see-through pass, after the ground it lies on.
        renderer.Tint = new Color(1f, 1f, 1f, 0.99f);
    }

    private static Mesh BuildDisc()
    {
        var positions = new Vector3[Segments + 1];
        var normals = new Vector3[Segments + 1];
        var colors = new Color[Segments + 1];
        var indices = new int[Segments * 6];
        positions[0] = Vector3.Zero;
        colors[0] = new Color(0f, 0f, 0f, 0.6f);
        for (var i = 0; i < Segments; i++)
        {
            var angle = i * MathF.Tau / Segments;
            positions[i + 1] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            colors[i + 1] = new Color(0f, 0f, 0f, 0f);
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = Vector3.UnitY;
        }

        // Both windings, so the disc shows whichever way the ground under it curves away.
        for (var i = 0; i < Segments; i++)
        {
            var next = 1 + (i + 1) % Segments;
            indices[i * 6] = 0;
            indices[i * 6 + 1] = next;
            indices[i * 6 + 2] = 1 + i;
            indices[i * 6 + 3] = 0;
            indices[i * 6 + 4] = 1 + i;
            indices[i * 6 + 5] = next;
        }

        return new Mesh("contactShadow", positions, normals, colors, indices);
    }
}
