using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Menus;

/// <summary>
/// Keeps a planet's globe on its card on the planet selection, whatever the window's shape: the
/// cards grow with the UI's scale, which the window's width can hold back, while the 3D view grows
/// with the window's height. Whenever the window's size or the UI's scale changes, the globe is
/// placed again over the upper part of its card and sized with the card.
/// </summary>
public sealed class CardGlobe : Component
{
    /// <summary>The card the globe sits on.</summary>
    public Widget? card;

    /// <summary>The camera the globe is seen through; it sits at the origin and looks along +z.</summary>
    public Camera? view;

    /// <summary>How far the globe's centre sits above the card's centre, in reference pixels.</summary>
    public float lift;

    /// <summary>The globe's diameter in reference pixels (the mesh is a sphere of unit diameter).</summary>
    public float diameter;

    private Vector2 placedFor;
    private float placedAtScale;

    protected override void OnFrame()
    {
        var screen = Runtime.Input.ScreenSize;
        var scale = Widget.UiScale(screen);
        if (card is null || view is null || screen.Y <= 0f || (screen == placedFor && scale == placedAtScale))
        {
            return;
        }

        placedFor = screen;
        placedAtScale = scale;
        var rect = card.ComputeRect(screen);
        var centre = rect.Center - new Vector2(0f, lift * scale);
        var depth = Transform.Position.Z;
        var unitsPerPixel = 2f * depth * MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f) / screen.Y;
        Transform.Position = new Vector3((centre.X - screen.X * 0.5f) * unitsPerPixel, -(centre.Y - screen.Y * 0.5f) * unitsPerPixel, depth);
        Transform.LocalScale = new Vector3(diameter * scale * unitsPerPixel);
    }
}
