using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>The menus' 3D backdrop: a camera on the stars, the sun, and a slowly turning planet.</summary>
internal static class Backdrop
{
    public static Camera Add(Scene scene, Vector3 planetOffset)
    {
        var cameraObject = scene.CreateObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = UiTheme.Night;
        camera.FieldOfView = 50f;

        var sun = scene.CreateObject("sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.6f, -0.35f, 0.7f));
        sun.AddComponent<DirectionalLight>();

        var planet = scene.CreateObject("planet");
        planet.Transform.Position = planetOffset;
        planet.Transform.LocalScale = new Vector3(14f);
        planet.Transform.Rotation = Rotations.Euler(18f, 0f, -12f);
        planet.AddComponent<MeshRenderer>().Mesh = MeshPrimitives.Sphere(0.5f, new Color(0.2f, 0.45f, 0.85f));
        return camera;
    }
}
