using System.Numerics;
using OrbitRally.Engine.Input;
using Raylib_cs;

namespace OrbitRally.Desktop.Input;

/// <summary>
/// Copies the keyboard, the mouse and the first connected gamepad into the runtime's input each
/// frame. Key presses come from Raylib's queue of presses, not from the held state, so a tap
/// shorter than a frame still arrives, and every tap of a quick run of them arrives.
/// </summary>
internal static class InputReader
{
    private const int Pad = 0;
    private const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey First, KeyboardKey Second)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
        (Key.F12, KeyboardKey.F12, KeyboardKey.Null),
        (Key.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.RightAlt),
        (Key.P, KeyboardKey.P, KeyboardKey.Null),
        (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
    };

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    {
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
    };

    public static void Read(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ReadPad(input);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (Find((KeyboardKey)code) is { } pressed)
            {
                input.QueuePress(pressed);
            }
        }

        foreach (var (key, first, second) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(first) || (second != KeyboardKey.Null && Raylib.IsKeyDown(second)));
        }

        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    private static Key? Find(KeyboardKey code)
    {
        foreach (var (key, first, second) in Keys)
        {
            if (code == first || (code == second && second != KeyboardKey.Null))
            {
                return key;
            }
        }

        return null;
    }

    private static void ReadPad(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(Pad);
        input.PadConnected = connected;
        foreach (var (button, raylib) in PadButtons)
        {
            input.SetPadButton(button, connected && Raylib.IsGamepadButtonDown(Pad, raylib));
        }

        if (!connected)
        {
            input.PadHorizontal = 0f;
            return;
        }

        var stick = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        var dpad = (input.IsDown(PadButton.DpadRight) ? 1f : 0f) - (input.IsDown(PadButton.DpadLeft) ? 1f : 0f);
        input.PadHorizontal = dpad != 0f ? dpad : MathF.Abs(stick) < StickDeadZone ? 0f : Math.Clamp(stick, -1f, 1f);
    }
}
