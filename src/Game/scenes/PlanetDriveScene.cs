using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Scenes;
using OrbitRally.Game.Cameras;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// The first planet: Earth, with the player's car driving round it under the chase camera and
/// the two steering controls on screen.
/// </summary>
public sealed class PlanetDriveScene : SceneDefinition
{
    /// <summary>
    /// Radius 10: at 3.4 units/s a lap of the surface is about 19 s, long enough to steer round
    /// a meteor and short enough that the whole planet soon comes into play.
    /// </summary>
    public const float PlanetRadius = 10f;

    /// <summary>The garage position whose camera pair this scene carries (the first car).</summary>
    public const int CarPosition = 0;

    private static readonly Color Ocean = new(0.12f, 0.36f, 0.72f);
    private static readonly Color Land = new(0.25f, 0.62f, 0.28f);

    public override string Name => "EarthPlanet";

    public override IEnumerable<float> Build(Scene scene)
    {
        var planet = PlanetBuilder.CreatePlanet(scene, PlanetRadius, Ocean, Land);
        AddSun(scene);
        yield return 0.4f;

        // Made before the car so the keys press the controls before the car turns in a frame.
        var steering = scene.CreateObject("Steering");
        var car = CarBuilder.CreateDrivableCar(scene, planet, CarBuilder.CreatePlaceholderModel(scene));
        SteeringControlsBuilder.Fill(steering, car.GetComponent<PlayerMovementScript>()!);
        yield return 0.7f;

        AddChaseCamera(scene, car);
        yield return 1f;
    }

    private static void AddSun(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
    }

    // Made after the car, so each frame the camera trails the car where it has just been turned to.
    private static void AddChaseCamera(Scene scene, SceneObject car)
    {
        var cameraObject = scene.CreateObject("MainCamera");
        var follow = FollowCameras.AddForCar(cameraObject, CarPosition, car);

        // Start on the chase point so the first frames do not swoop in from the origin.
        var carTransform = car.Transform;
        cameraObject.Transform.Position = carTransform.TransformPoint(new Vector3(0f, follow.height, -follow.distance));
        cameraObject.Transform.LookAt(carTransform.Position, carTransform.Up);
        cameraObject.AddComponent<Camera>();
    }
}
