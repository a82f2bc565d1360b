using System.Numerics;

namespace OrbitRally.Engine.Input;

/// <summary>The keys the game and its host care about.</summary>
public enum Key
{
    Escape,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    Enter,
    Space,
    Tab,
    F11,
    F12,
    LeftAlt,
    P,
    LeftShift,

    // The rest of a keyboard, so a player may bind any of them.
    B,
    C,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    Q,
    R,
    T,
    U,
    V,
    X,
    Y,
    Z,
    Zero,
    One,
    Two,
    Three,
    Four,
    Five,
    Six,
    Seven,
    Eight,
    Nine,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    Backspace,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    LeftControl,
    Minus,
    Equal,
    Comma,
    Period,
    Slash,
    Semicolon,
    Apostrophe,
    LeftBracket,
    RightBracket,
    Backslash,
    Grave,
    Count,
}

/// <summary>Buttons of a gamepad, named by position.</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    Start,
    DpadLeft,
    DpadRight,
    DpadUp,
    DpadDown,
    Count,
}

/// <summary>The kinds of device whose own key names the game shows in its hints.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}

/// <summary>
/// What the player is pressing this frame. The host writes it before each frame; components
/// read it. "Down" means held this frame; "Pressed" means it went down this frame.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer pixels per unit of the "Mouse X" axis.</summary>
    public const float PixelsPerAxisUnit = 10f;

    // A stick resting slightly off centre is no sign that the player picked up the pad.
    private const float PadLeanForDevice = 0.5f;

    private float padHorizontal;

    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] padPressed = new bool[(int)PadButton.Count];

    /// <summary>The window's size in pixels; the UI lays itself out in it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>Left stick or d-pad, −1 (left) to 1 (right); 0 when no gamepad is connected.</summary>
    public float PadHorizontal
    {
        get => padHorizontal;
        set
        {
            padHorizontal = value;
            if (MathF.Abs(value) >= PadLeanForDevice)
            {
                LastDevice = InputDevice.Gamepad;
            }
        }
    }

    /// <summary>The device that last pressed something (a mouse counts as the keyboard's).</summary>
    public InputDevice LastDevice { get; private set; }

    public bool PadConnected { get; set; }

    /// <summary>The horizontal pointer axis: the pointer's sideways movement this frame, scaled.</summary>
    public float MouseX => PointerDelta.X / PixelsPerAxisUnit;

    public bool IsDown(Key key) => held[(int)key];

    public bool WasPressed(Key key) => pressed[(int)key];

    public bool IsDown(PadButton button) => padHeld[(int)button];

    public bool WasPressed(PadButton button) => padPressed[(int)button];

    /// <summary>The back key (Escape, or the pad's East button) is held this frame.</summary>
    public bool BackHeld => IsDown(Key.Escape) || IsDown(PadButton.East);

    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !held[i])
        {
            pressed[i] = true;
            LastDevice = InputDevice.Keyboard;
        }

        held[i] = down;
    }

    public void SetPadButton(PadButton button, bool down)
    {
        var i = (int)button;
        if (down && !padHeld[i])
        {
            padPressed[i] = true;
            LastDevice = InputDevice.Gamepad;
        }

        padHeld[i] = down;
    }

    /// <summary>Sets the pointer for this frame; the delta is measured from the previous position.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        // Movement counts only while the pointer stays down: a touch landing somewhere new is no drag.
        PointerDelta = PointerHeld && down ? position - PointerPosition : Vector2.Zero;
        PointerPressed = down && !PointerHeld;
        if (PointerPressed)
        {
            LastDevice = InputDevice.Keyboard;
        }

        PointerReleased = !down && PointerHeld;
        PointerPosition = position;
        PointerHeld = down;
    }

    /// <summary>Clears the one-frame flags; the runtime calls it at the end of every frame.</summary>
    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(padPressed);
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
    }
}
