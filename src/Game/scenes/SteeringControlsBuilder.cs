using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Scenes.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Scenes;

/// <summary>The two large steering controls in the bottom corners, with the keys and pad bound to them.</summary>
public static class SteeringControlsBuilder
{
    private static readonly Vector2 ControlSize = new(200f, 200f);
    private static readonly Color ControlColor = new(1f, 1f, 1f, 0.22f);

    /// <summary>
    /// Fills <paramref name="steering"/> with the left and right controls, bound to
    /// <paramref name="movement"/>, and a <see cref="SteeringKeys"/> that holds them from the
    /// keyboard and pad. Make <paramref name="steering"/> before the car so a key pressed in a
    /// frame turns the car in that same frame.
    /// </summary>
    public static SteeringKeys Fill(SceneObject steering, PlayerMovementScript movement)
    {
        var (left, right) = Draw(steering);
        left.Pressed += movement.OnPointerDown;
        left.Released += movement.OnPointerUp;
        right.Pressed += movement.OnPress;
        right.Released += movement.OnRelease;
        var keys = steering.AddComponent<SteeringKeys>();
        keys.LeftButton = left;
        keys.RightButton = right;
        return keys;
    }

    /// <summary>The two controls as they look, bound to nothing: a finished run's, seen again behind its panel.</summary>
    public static (Button Left, Button Right) Draw(SceneObject steering) =>
        (AddControl(steering, "LeftControl", new Vector2(0f, 1f), new Vector2(130f, -130f), "<", GameAction.SteerLeft),
         AddControl(steering, "RightControl", new Vector2(1f, 1f), new Vector2(-130f, -130f), ">", GameAction.SteerRight));

    private static Button AddControl(SceneObject steering, string name, Vector2 anchor, Vector2 offset, string arrow, GameAction action)
    {
        var control = steering.CreateChild(name);
        var button = control.AddComponent<Button>();
        button.Place(anchor, offset, ControlSize);
        button.Color = ControlColor;
        button.Roundness = 1f;
        // Held by the steering keys themselves; a focus ring on them would only flicker.
        button.Focusable = false;
        var label = control.CreateChild("Arrow").AddComponent<Text>();
        label.Stretch();
        label.Content = arrow;
        label.FontSize = 96f;
        KeyHint.Add(control, "KeyHint", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(170f, 32f), 24f, action);
        return button;
    }
}
