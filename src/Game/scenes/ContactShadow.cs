using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Content;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// A soft dark oval on the ground under the car, so it sits on the planet instead of floating
/// over it: a flat disc, darkest in the middle and clear at its rim, drawn see-through.
/// </summary>
internal static class ContactShadow
{
    /// <summary>Lays the shadow just above the ground under a car whose collider is <paramref name="carSize"/>, centred on its origin.</summary>
    public static void AttachTo(SceneObject car, Vector3 carSize)
    {
        var shadow = car.CreateChild("ContactShadow");
        shadow.Transform.LocalPosition = new Vector3(0f, -carSize.Y / 2f + 0.04f, 0f);
        shadow.Transform.LocalScale = new Vector3(carSize.X * 0.8f, 1f, carSize.Z * 0.7f);
        var renderer = shadow.AddComponent<MeshRenderer>();
        renderer.Mesh = GroundDiscs.SoftShadow;
        renderer.Unlit = true;

        // Any alpha below one puts it in the see-through pass, after the ground it lies on.
        renderer.Tint = new Color(1f, 1f, 1f, 0.99f);
    }
}
