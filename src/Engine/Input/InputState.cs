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
/// read it. "Down" means held this frame. Key presses are events, queued in the order they
/// happened: a key pressed and released between two frames is still one press, and two quick
/// presses in one frame are two. A press lives for the frame it is delivered in, so a key held
/// down while a scene starts never counts as a press in that scene until it is let go and
/// pressed again.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer pixels per unit of the "Mouse X" axis.</summary>
    public const float PixelsPerAxisUnit = 10f;

    /// <summary>More presses than this in one frame are dropped (no hand types that fast).</summary>
    public const int MaxPressesPerFrame = 32;

    // A stick resting slightly off centre is no sign that the player picked up the pad.
    private const float PadLeanForDevice = 0.5f;

    private float padHorizontal;

    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly Key[] presses = new Key[MaxPressesPerFrame];
    private int pressCount;
    private Key? backKey = Key.Escape;
    private Key? secondBackKey;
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

    /// <summary>True when the key was pressed this frame (and the press was not taken by the UI).</summary>
    public bool WasPressed(Key key)
    {
        for (var i = 0; i < pressCount; i++)
        {
            if (presses[i] == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many key presses this frame brought, in order; see <see cref="PressAt"/>.</summary>
    public int PressCount => pressCount;

    /// <summary>The key of this frame's press number <paramref name="index"/> (0 is the earliest).</summary>
    public Key PressAt(int index) => (uint)index < (uint)pressCount ? presses[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool IsDown(PadButton button) => padHeld[(int)button];

    public bool WasPressed(PadButton button) => padPressed[(int)button];

    /// <summary>A back key (Escape unless the player chose others, or the pad's East button) was pressed this frame and nothing has taken the press yet.</summary>
    public bool BackPressed => (backKey is { } first && WasPressed(first)) || (secondBackKey is { } second && WasPressed(second)) || WasPressed(PadButton.East);

    /// <summary>The keyboard's back keys (the pad's East button always goes back too).</summary>
    public void SetBackKeys(Key? first, Key? second)
    {
        backKey = first;
        secondBackKey = second;
    }

    /// <summary>
    /// Sets whether the key is held. Going down from up counts as a press unless a press of the
    /// key was already queued this frame (the host queues the press, then reports the state).
    /// </summary>
    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !held[i] && !WasPressed(key))
        {
            QueuePress(key);
        }

        held[i] = down;
    }

    /// <summary>Queues one press of the key for this frame, whether or not it is still held.</summary>
    public void QueuePress(Key key)
    {
        LastDevice = InputDevice.Keyboard;
        if (pressCount < presses.Length)
        {
            presses[pressCount++] = key;
        }
    }

    /// <summary>Takes this frame's presses of the key, so nothing after the taker sees them.</summary>
    public void Consume(Key key)
    {
        var kept = 0;
        for (var i = 0; i < pressCount; i++)
        {
            if (presses[i] != key)
            {
                presses[kept++] = presses[i];
            }
        }

        pressCount = kept;
    }

    /// <summary>Takes this frame's press of the pad button.</summary>
    public void Consume(PadButton button) => padPressed[(int)button] = false;

    /// <summary>Takes this frame's back-key presses.</summary>
    public void ConsumeBack()
    {
        if (backKey is { } first)
        {
            Consume(first);
        }

        if (secondBackKey is { } second)
        {
            Consume(second);
        }

        Consume(PadButton.East);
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
        pressCount = 0;
        Array.Clear(padPressed);
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
    }
}
