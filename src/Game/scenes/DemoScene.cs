/*
 * Builds the demo scene in steps, as an iterator that yields rising numbers and ends at 1. The
 * code between two yields runs when the caller asks for the next value, so the scene is complete
 * only once the sequence has been run to its end. The planet comes first, then the box and its
 * flame, the light and camera, and last the title and button.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Scenes;

/// <summary>
/// A small stand-in scene for the window host: a planet, a box parked on top of it with a
/// flame, a sun, a camera, a title and a button. It exercises every kind of thing the host draws.
/// </summary>
public sealed class DemoScene : SceneDefinition
{
    public const float PlanetRadius = 10f;

    public override string Name => "Demo";

    public override IEnumerable<float> Build(Scene scene)
    {
        var planet = scene.CreateObject("Planet");
        planet.Tag = "Earth";
        planet.AddComponent<MeshRenderer>().Mesh = MeshPrimitives.Sphere(PlanetRadius, new Color(0.30f, 0.62f, 0.38f), rings: 48, segments: 96, name: "planet");
        yield return 0.3f;

        var box = scene.CreateObject("Box");
        // The box is 1.2 high, so its centre lies half of that, 0.6, above the surface: 10.6 up,
        // with its underside at 10, touching the planet's top.
        box.Transform.Position = new Vector3(0f, PlanetRadius + 0.6f, 0f);
        box.Transform.Rotation = Rotations.Euler(0f, 25f, 0f);
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = MeshPrimitives.Box(new Vector3(1.6f, 1.2f, 2.6f), new Color(0.92f, 0.32f, 0.22f), "crate");
        boxRenderer.Shininess = 0.6f;

        var flame = box.CreateChild("Flame");
        // Measured from the box's centre: 0.6 up is its top face, and -1.1 is just inside its back
        // end at -1.3. As a child, the flame turns with the box's 25 degrees.
        flame.Transform.LocalPosition = new Vector3(0f, 0.6f, -1.1f);
        var emitter = flame.AddComponent<ParticleEmitter>();
        emitter.Rate = 60f;
        emitter.Lifetime = 0.7f;
        emitter.Speed = 1.6f;
        emitter.Spread = 0.25f;
        emitter.StartSize = 0.45f;
        emitter.EndSize = 0.08f;
        yield return 0.5f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(35f, 60f, 0f);
        sun.AddComponent<DirectionalLight>();

        var view = scene.CreateObject("Main Camera");
        view.Transform.Position = new Vector3(0f, 18f, -19f);
        view.Transform.LookAt(new Vector3(0f, 4f, 0f));
        view.AddComponent<Camera>().FieldOfView = 55f;
        yield return 0.7f;

        var title = scene.CreateObject("Title").AddComponent<Text>();
        // The first vector is the anchor as a fraction of the screen, with y = 0 at the top; the
        // button's (0, 1) is the bottom left, so its y offset is negative to move it inwards.
        title.Place(new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(720f, 90f));
        title.Content = "Orbit Rally";
        title.FontSize = 64f;

        var buttonObject = scene.CreateObject("Play Button");
        var button = buttonObject.AddComponent<Button>();
        button.Place(new Vector2(0f, 1f), new Vector2(150f, -64f), new Vector2(220f, 68f));
        var label = buttonObject.CreateChild("Label").AddComponent<Text>();
        label.Stretch();
        label.Content = "Play";
        label.FontSize = 32f;
        yield return 1f;
    }
}
