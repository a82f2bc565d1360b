using System.Numerics;
using OrbitRally.Engine.Input;
using Raylib_cs;

namespace OrbitRally.Desktop.Input;

/// <summary>
/// Copies the keyboard, the mouse and the first connected gamepad into the runtime's input each
/// frame. Key presses come from Raylib's queue of presses, not from the held state, so a tap
/// shorter than a frame still arrives, and every tap of a quick run of them arrives.
/// </summary>
internal sealed class InputReader : IInputSource
{
    private const int Pad = 0;
    private const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey First, KeyboardKey Second)[] Keys = KeyTable();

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

    public void Read(InputState input)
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

    // Each key is Raylib's key of the same name; both sides count for the modifiers, and the
    // keypad's Enter is Enter.
    private static (Key, KeyboardKey, KeyboardKey)[] KeyTable()
    {
        var table = new (Key, KeyboardKey, KeyboardKey)[(int)Key.Count];
        for (var key = (Key)0; key < Key.Count; key++)
        {
            var second = key switch
            {
                Key.Enter => KeyboardKey.KpEnter,
                Key.LeftAlt => KeyboardKey.RightAlt,
                Key.LeftShift => KeyboardKey.RightShift,
                Key.LeftControl => KeyboardKey.RightControl,
                _ => KeyboardKey.Null,
            };
            table[(int)key] = (key, Enum.Parse<KeyboardKey>(key.ToString()), second);
        }

        return table;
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
