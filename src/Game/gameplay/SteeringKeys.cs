using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// Lets the keyboard and a gamepad hold the two on-screen steering controls, so every way of
/// steering goes through the same buttons: arrows or A/D, the pad's stick or its d-pad.
/// </summary>
public sealed class SteeringKeys : Component
{
    private bool leftHeldByKeys;
    private bool rightHeldByKeys;

    /// <summary>The on-screen left-turn control.</summary>
    public Button? LeftButton { get; set; }

    /// <summary>The on-screen right-turn control.</summary>
    public Button? RightButton { get; set; }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var keys = PlayerSettings.Current.Keys;
        var left = keys.IsDown(input, GameAction.SteerLeft);
        var right = keys.IsDown(input, GameAction.SteerRight);
        leftHeldByKeys = Follow(LeftButton, left, leftHeldByKeys);
        rightHeldByKeys = Follow(RightButton, right, rightHeldByKeys);
    }

    // Only a press the keys made is released by the keys, so a finger on the same control is never cut short.
    private static bool Follow(Button? button, bool wanted, bool heldByKeys)
    {
        if (button is null)
        {
            return false;
        }

        if (wanted && !heldByKeys)
        {
            return button.Press();
        }

        if (!wanted && heldByKeys)
        {
            button.Release();
            return false;
        }

        return heldByKeys;
    }
}
