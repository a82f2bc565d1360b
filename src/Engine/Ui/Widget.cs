using System.Numerics;
using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Ui;

/// <summary>A rectangle on screen in pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
}

/// <summary>
/// The base of every UI element. A widget is placed by anchors relative to its parent widget's
/// rectangle (or the screen): <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions
/// (0,0 top left, 1,1 bottom right); <see cref="OffsetMin"/> and <see cref="OffsetMax"/> move
/// the corners in reference pixels. Reference pixels become screen pixels by the UI scale
/// (<see cref="UiScale"/>), which never lets the 1280×720 layout outgrow the window.
/// </summary>
public abstract class Widget : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 OffsetMin { get; set; } = new(-50f, -15f);

    public Vector2 OffsetMax { get; set; } = new(50f, 15f);

    /// <summary>Places the widget with a fixed size around an anchor point.</summary>
    public Widget Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        OffsetMin = offset - size / 2f;
        OffsetMax = offset + size / 2f;
        return this;
    }

    /// <summary>Stretches the widget over its parent, inset by <paramref name="inset"/> reference pixels.</summary>
    public Widget Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset, inset);
        OffsetMax = new Vector2(-inset, -inset);
        return this;
    }

    public const float MinScale = 0.75f;
    public const float MaxScale = 2f;

    /// <summary>
    /// The player's UI size, <see cref="MinScale"/> to <see cref="MaxScale"/> screen pixels per
    /// reference pixel; null lets the window's height choose (<see cref="AutoScale"/>).
    /// </summary>
    public static float? PreferredScale { get; set; }

    /// <summary>The scale a window's height suggests: the reference layout at 720 pixels high, growing with the window.</summary>
    public static float AutoScale(Vector2 screen) => Math.Clamp(screen.Y / ReferenceHeight, MinScale, MaxScale);

    /// <summary>
    /// Reference pixels to screen pixels for a window of the given size: the preferred scale, but
    /// never more than lets the whole reference layout fit the window, so nothing is pushed off it.
    /// </summary>
    public static float UiScale(Vector2 screen) =>
        MathF.Min(PreferredScale ?? AutoScale(screen), MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight));

    /// <summary>The widget's rectangle on a screen of the given size.</summary>
    public ScreenRect ComputeRect(Vector2 screen)
    {
        var parent = Object.Parent?.GetComponent<Widget>() is { } p ? p.ComputeRect(screen) : new ScreenRect(0, 0, screen.X, screen.Y);
        var scale = UiScale(screen);
        var x0 = parent.X + parent.Width * AnchorMin.X + OffsetMin.X * scale;
        var y0 = parent.Y + parent.Height * AnchorMin.Y + OffsetMin.Y * scale;
        var x1 = parent.X + parent.Width * AnchorMax.X + OffsetMax.X * scale;
        var y1 = parent.Y + parent.Height * AnchorMax.Y + OffsetMax.Y * scale;
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The product of the alphas of every UI group around the widget, each clamped to 0..1.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var alpha = 1f;
            for (var o = Object; o is not null; o = o.Parent)
            {
                if (o.GetComponent<UiGroup>() is { } group)
                {
                    alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                }
            }

            return alpha;
        }
    }

    /// <summary>True while the widget's object is active and no UI group around it forbids interaction.</summary>
    public bool AcceptsInteraction
    {
        get
        {
            if (!Object.ActiveInHierarchy || !Enabled)
            {
                return false;
            }

            for (var o = Object; o is not null; o = o.Parent)
            {
                if (o.GetComponent<UiGroup>() is { Interactable: false } or { BlocksInteraction: false })
                {
                    return false;
                }
            }

            return true;
        }
    }
}

/// <summary>
/// A container whose alpha (0 transparent, 1 opaque) applies to everything inside it. Values
/// outside 0..1 draw as the nearest end.
/// </summary>
public sealed class UiGroup : Widget
{
    public UiGroup() => Stretch();

    public float Alpha { get; set; } = 1f;

    /// <summary>False stops the controls inside from taking clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets clicks fall through the group's controls.</summary>
    public bool BlocksInteraction { get; set; } = true;
}
