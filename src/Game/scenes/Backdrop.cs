/*
 * Puts a scene's camera, sun and planet model together in two independent steps; each hands back
 * what it made, so the caller can place or move it further.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>The menus' 3D backdrop: a camera on the stars, the sun, and a slowly turning planet.</summary>
internal static class Backdrop
{
    /// <summary>
    /// The camera's position and rotation are not set here. The sun's rotation comes from a
    /// direction vector, so changing its components changes where the light falls.
    /// </summary>
    public static Camera AddCameraAndSun(Scene scene, float verticalFieldOfView)
    {
        var camera = scene.CreateObject("camera").AddComponent<Camera>();
        camera.Background = UiTheme.Night;
        camera.FieldOfView = verticalFieldOfView;
        camera.FarPlane = 1000f;

        var sun = scene.CreateObject("sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.6f, -0.35f, 0.7f));
        sun.AddComponent<DirectionalLight>();
        return camera;
    }

    public static SceneObject AddPlanet(Scene scene, PlanetInfo planet, Vector3 position, float diameter)
    {
        var model = scene.CreateObject(planet.Name + "Model");
        model.Transform.Position = position;
        // One uniform scale serves as the diameter, which holds only for a mesh one unit across.
        model.Transform.LocalScale = new Vector3(diameter);
        model.Transform.Rotation = Rotations.Euler(18f, 0f, -12f);
        model.AddComponent<MeshRenderer>().Mesh = PlanetLooks.Mesh(planet);
        PlanetLooks.AddGlow(model, planet);
        return model;
    }
}
