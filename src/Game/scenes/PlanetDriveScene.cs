using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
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
        ChaseViewBuilder.AddSun(scene);
        yield return 0.4f;

        // Made before the car so the keys press the controls before the car turns in a frame.
        var steering = scene.CreateObject("Steering");
        var car = CarBuilder.CreateDrivableCar(scene, planet, CarBuilder.CreatePlaceholderModel(scene));
        SteeringControlsBuilder.Fill(steering, car.GetComponent<PlayerMovementScript>()!);
        yield return 0.7f;

        ChaseViewBuilder.AddChaseCamera(scene, car, CarPosition);
        yield return 1f;
    }
}
