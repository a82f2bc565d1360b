using OrbitRally.Engine.Core;
using OrbitRally.Engine.Input;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Engine.Ui;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A line (or lines) of text. It shows either a string (<see cref="Content"/>) or characters
/// written into its own buffer (<see cref="SetCharacters"/>), which a counter that changes many
/// times a second uses so that it makes no new string each time.
/// </summary>
public sealed class Text : Widget
{
    // Null while the text shows written characters that nobody has asked for as a string yet.
    private string? content = "";

    // A clone copies the buffer's reference with the rest; at its creation it takes the string
    // of those characters and lets the buffer go, so neither text ever writes into the other's.
    private char[]? written;
    private int writtenLength;

    [NotCloned]
    private bool ownsBuffer;

    /// <summary>The text shown. Read after <see cref="SetCharacters"/>, it makes the string of those characters once.</summary>
    public string Content
    {
        get => content ??= new string(WrittenCharacters);
        set
        {
            value ??= "";
            if (!ReferenceEquals(value, content))
            {
                content = value;
                Revision++;
            }
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> Characters => content is not null ? content.AsSpan() : WrittenCharacters;

    /// <summary>Changes whenever what the text shows may have changed, so work that depends on it is redone only then.</summary>
    public int Revision { get; private set; }

    /// <summary>
    /// Shows a copy of <paramref name="characters"/>, kept in the text's own buffer (grown when a
    /// longer text comes): showing a new value this way makes no new string.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> characters)
    {
        if (characters.SequenceEqual(Characters))
        {
            return;
        }

        if (!ownsBuffer || written is null || written.Length < characters.Length)
        {
            written = new char[Math.Max(characters.Length, Math.Max(16, (written?.Length ?? 0) * 2))];
            ownsBuffer = true;
        }

        characters.CopyTo(written);
        writtenLength = characters.Length;
        content = null;
        Revision++;
    }

    /// <summary>Shows <paramref name="value"/> in plain decimal ("-1", "250"), written into the text's own buffer.</summary>
    public void SetNumber(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var length, provider: System.Globalization.CultureInfo.InvariantCulture);
        SetCharacters(digits[..length]);
    }

    /// <summary>
    /// Makes the buffer <see cref="SetCharacters"/> writes into now, with room for
    /// <paramref name="length"/> characters, so that a text first written in play (a counter's
    /// first value, a panel's copy of it) makes nothing then. What it shows stays as it is.
    /// </summary>
    public void ReserveCharacters(int length)
    {
        if (ownsBuffer && written is not null && written.Length >= length)
        {
            return;
        }

        var room = new char[Math.Max(length, Math.Max(16, writtenLength))];
        WrittenCharacters.CopyTo(room);
        written = room;
        ownsBuffer = true;
    }

    protected internal override void OnCreate()
    {
        if (!ownsBuffer && written is not null)
        {
            content ??= new string(WrittenCharacters);
            written = null;
            writtenLength = 0;
        }
    }

    /// <summary>Shows what <paramref name="other"/> shows: the same string, or a copy of its written characters.</summary>
    public void ShowSameAs(Text other)
    {
        if (other.content is { } text)
        {
            Content = text;
        }
        else
        {
            SetCharacters(other.WrittenCharacters);
        }
    }

    private ReadOnlySpan<char> WrittenCharacters => written.AsSpan(0, written is null ? 0 : writtenLength);

    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Draw a soft dark outline so the text reads over the 3D scene.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>Break lines between words so each fits the text's width (runs of spaces become one).</summary>
    public bool Wrap { get; set; }
}

/// <summary>A filled rectangle: a panel, a backdrop or an icon plate.</summary>
public sealed class Image : Widget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Corner rounding, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; set; } = 0.2f;

    /// <summary>A named icon the host draws inside the rectangle ("" for none).</summary>
    public string Icon { get; set; } = "";

    public Color IconColor { get; set; } = Color.White;

    /// <summary>A modal panel stops the pointer from reaching the controls drawn below it.</summary>
    public bool BlocksPointer { get; set; }
}

/// <summary>
/// A control that can be pressed. It raises <see cref="Pressed"/> and <see cref="Released"/>
/// for held controls and <see cref="Clicked"/> when released over itself. A button that is not
/// interactable, or sits in a group that forbids interaction, takes no input.
/// </summary>
public sealed class Button : Widget
{
    public event Action? Clicked;

    public event Action? Pressed;

    public event Action? Released;

    public bool Interactable { get; set; } = true;

    public Color Color { get; set; } = new(0.16f, 0.42f, 0.86f);

    public Color DisabledColor { get; set; } = new(0.35f, 0.37f, 0.42f);

    public float Roundness { get; set; } = 0.45f;

    public string Icon { get; set; } = "";

    /// <summary>True while a pointer or key holds the button down.</summary>
    public bool IsHeld { get; private set; }

    public bool IsHovered { get; internal set; }

    /// <summary>False keeps the keyboard focus off the button (held controls such as steering).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>True while the keyboard or pad focus rests on the button.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The screen's or panel's main action: the focus starts here when its screen or panel comes on top.</summary>
    public bool IsMainAction { get; set; }

    /// <summary>A key that clicks the button while it can take the focus; the key then moves no focus.</summary>
    public Key? ShortcutKey { get; set; }

    /// <summary>A pad button that clicks the button while it can take the focus.</summary>
    public PadButton? ShortcutPadButton { get; set; }

    /// <summary>Interactable, and nothing around it forbids interaction.</summary>
    public bool IsUsable => Interactable && AcceptsInteraction;

    /// <summary>Clicks the button if it is usable; returns whether it was.</summary>
    public bool Click()
    {
        if (!IsUsable)
        {
            return false;
        }

        Raise(Clicked, "click");
        return true;
    }

    public bool Press()
    {
        if (!IsUsable || IsHeld)
        {
            return false;
        }

        IsHeld = true;
        Raise(Pressed, "press");
        return true;
    }

    /// <summary>Releases a held button. A release always goes through, so a control never sticks.</summary>
    public bool Release()
    {
        if (!IsHeld)
        {
            return false;
        }

        IsHeld = false;
        Raise(Released, "release");
        return true;
    }

    // A handler that throws is a fault of the game's code behind the button, like one in a hook:
    // it is reported and the pointer routing, the frame and the other buttons go on.
    private void Raise(Action? handlers, string what)
    {
        try
        {
            handlers?.Invoke();
        }
        catch (Exception ex) when (Object?.Runtime is not null)
        {
            Object.Runtime.Faults.Report(this, what, ex);
        }
    }

    protected internal override void OnFrame()
    {
        // A button hidden or locked while held lets go, as a finger lifted would.
        if (IsHeld && !IsUsable)
        {
            Release();
        }
    }
}

/// <summary>A bar filled to <see cref="Value"/> (0..1).</summary>
public sealed class ProgressBar : Widget
{
    private float value;

    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public Color Fill { get; set; } = new(0.3f, 0.8f, 0.45f);

    public Color Background { get; set; } = new(0.1f, 0.12f, 0.16f, 0.85f);
}

/// <summary>
/// An animation that can be switched on: while enabled it makes its widget pulse gently. It is
/// disabled when created; the game enables it to draw the eye.
/// </summary>
public sealed class PulseAnimation : Widget
{
    public PulseAnimation() => Enabled = false;

    /// <summary>Pulses per second.</summary>
    public float Speed { get; set; } = 1.2f;

    /// <summary>Largest growth, as a fraction of the widget's size.</summary>
    public float Amount { get; set; } = 0.06f;

    /// <summary>The current growth factor the host applies when drawing (1 = none).</summary>
    public float CurrentScale { get; private set; } = 1f;

    protected internal override void OnFrame()
    {
        var t = (float)Object.Runtime!.Time.RealTime;
        CurrentScale = 1f + Amount * (0.5f + 0.5f * MathF.Sin(t * Speed * MathF.Tau));
    }
}

/// <summary>
/// A one-off swell: each <see cref="Play"/> makes its widget grow by <see cref="Amount"/> and
/// settle back over <see cref="Duration"/> seconds of real time, so it still plays while the
/// game is paused or frozen.
/// </summary>
public sealed class PopAnimation : Widget
{
    private double startedAt = double.NegativeInfinity;

    /// <summary>Seconds from the start of the swell until the widget is back to its size.</summary>
    public float Duration { get; set; } = 0.35f;

    /// <summary>Largest growth, as a fraction of the widget's size.</summary>
    public float Amount { get; set; } = 0.35f;

    /// <summary>The current growth factor the host applies when drawing (1 = none).</summary>
    public float CurrentScale { get; private set; } = 1f;

    public void Play() => startedAt = Object.Runtime?.Time.RealTime ?? 0;

    protected internal override void OnFrame()
    {
        var t = (float)((Object.Runtime!.Time.RealTime - startedAt) / Math.Max(0.01f, Duration));
        CurrentScale = t is >= 0f and < 1f ? 1f + Amount * MathF.Sin(t * MathF.PI) : 1f;
    }
}

/// <summary>A tint over the edges of the screen, clear in the middle, as the eye sees a jolt.</summary>
public sealed class Vignette : Widget
{
    public Vignette() => Stretch();

    /// <summary>The colour at the very edge; its alpha sets how strong the tint is.</summary>
    public Color Color { get; set; } = new(0.85f, 0.05f, 0.03f, 0f);

    /// <summary>How far in from each edge the tint reaches, as a fraction of the shorter side.</summary>
    public float Reach { get; set; } = 0.35f;
}
