using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Gameplay;

namespace OrbitRally.Game.Scenes;

/// <summary>Builds the player's car: a body the planet attracts, the steering, and a model on top.</summary>
public static class CarBuilder
{
    /// <summary>The tag that marks the player's car.</summary>
    public const string CarTag = "cars";

    /// <summary>
    /// The pull is a fixed 12 force units, so a mass of 1 gives 12 units/s²: far more than the
    /// 0.0002 units each forward move lifts the car off the curve, so it never floats away.
    /// </summary>
    public const float Mass = 1f;

    /// <summary>Collision box of the car, centred on its origin: about the size of the placeholder model.</summary>
    public static readonly Vector3 ColliderSize = new(1f, 0.6f, 1.8f);

    /// <summary>
    /// Each forward move carries the car along the curve while the pull's velocity still points at
    /// the old centre line; friction soaks up that sideways slip, which with no friction on either
    /// side builds up to over 1 unit/s and throws the car's pace off.
    /// </summary>
    public const float Friction = 0.5f;

    /// <summary>
    /// Light every part of a driven car gets from the camera's side, whatever the sun does: on
    /// the planet's night side the car still reads clearly against the dark ground it crosses.
    /// </summary>
    public const float NightFill = 0.75f;

    /// <summary>
    /// A drivable car standing on top of <paramref name="planet"/>, facing +z, attracted by it,
    /// with <paramref name="model"/> as its child. The car is tagged for the meteors and pickups.
    /// </summary>
    public static SceneObject CreateDrivableCar(Scene scene, PlanetScript planet, SceneObject model)
    {
        var car = scene.CreateObject("Car");
        car.Tag = CarTag;
        var restHeight = PlanetSize.RadiusOf(planet) + ColliderSize.Y / 2f;
        car.Transform.Position = planet.Transform.Position + Vector3.UnitY * restHeight;
        var body = car.AddComponent<RigidBody>();
        body.Mass = Mass;
        var collider = car.AddComponent<BoxCollider>();
        collider.Size = ColliderSize;
        collider.Friction = Friction;
        car.AddComponent<PlayerGravityBody>().attractorPlanet = planet;
        car.AddComponent<PlayerMovementScript>();
        model.SetParent(car);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        LightForNight(model);
        return car;
    }

    private static void LightForNight(SceneObject part)
    {
        if (part.GetComponent<MeshRenderer>() is { } look)
        {
            look.FillLight = NightFill;
        }

        foreach (var child in part.Children)
        {
            LightForNight(child);
        }
    }

    /// <summary>
    /// A stand-in car until the real models arrive: a red body, a pale cabin set back and four
    /// dark wheels, filling the collider so it reads from the chase camera high above.
    /// </summary>
    public static SceneObject CreatePlaceholderModel(Scene scene)
    {
        var model = scene.CreateObject("PlaceholderModel");
        AddPart(model, "Body", MeshPrimitives.Box(new Vector3(0.9f, 0.3f, 1.7f), new Color(0.85f, 0.18f, 0.15f)), new Vector3(0f, -0.02f, 0f));
        AddPart(model, "Cabin", MeshPrimitives.Box(new Vector3(0.7f, 0.25f, 0.8f), new Color(0.85f, 0.9f, 0.95f)), new Vector3(0f, 0.25f, -0.15f));
        var wheel = MeshPrimitives.Box(new Vector3(0.18f, 0.34f, 0.34f), new Color(0.08f, 0.08f, 0.09f), "wheel");
        AddPart(model, "WheelFrontLeft", wheel, new Vector3(-0.45f, -0.13f, 0.55f));
        AddPart(model, "WheelFrontRight", wheel, new Vector3(0.45f, -0.13f, 0.55f));
        AddPart(model, "WheelRearLeft", wheel, new Vector3(-0.45f, -0.13f, -0.55f));
        AddPart(model, "WheelRearRight", wheel, new Vector3(0.45f, -0.13f, -0.55f));
        return model;
    }

    private static void AddPart(SceneObject model, string name, Mesh mesh, Vector3 position)
    {
        var part = model.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.AddComponent<MeshRenderer>().Mesh = mesh;
    }
}
