using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Cameras;

namespace OrbitRally.Game.Scenes;

/// <summary>The sun over a planet and the camera that chases the car round it.</summary>
public static class ChaseViewBuilder
{
    public static void AddSun(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
    }

    /// <summary>
    /// The camera with the follow camera and activator of the car at <paramref name="garagePosition"/>.
    /// Make it after the car, so each frame the camera trails the car where it has just been turned to.
    /// </summary>
    public static Camera AddChaseCamera(Scene scene, SceneObject car, int garagePosition)
    {
        var cameraObject = scene.CreateObject("MainCamera");
        var follow = FollowCameras.AddForCar(cameraObject, garagePosition, car);

        // Start on the chase point so the first frames do not swoop in from the origin.
        var carTransform = car.Transform;
        cameraObject.Transform.Position = carTransform.TransformPoint(new Vector3(0f, follow.height, -follow.distance));
        cameraObject.Transform.LookAt(carTransform.Position, carTransform.Up);
        return cameraObject.AddComponent<Camera>();
    }
}
