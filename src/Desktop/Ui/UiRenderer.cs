using System.Numerics;
using OrbitRally.Desktop.Rendering;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Ui;
using Raylib_cs;
using EngineColor = OrbitRally.Engine.Rendering.Color;
using Image = OrbitRally.Engine.Ui.Image;

namespace OrbitRally.Desktop.Ui;

/// <summary>
/// Draws every active widget over the 3D view, layer by layer from the shallowest (see
/// <see cref="UiLayer"/>), and within a layer in hierarchy order, depth first, so later widgets
/// lie on top, as the pointer sees them: the active scene first, then the persistent one.
/// A pulsing object grows, with everything inside it, about its own centre.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// The focus ring is two rings, gold inside a night-dark edge: no one colour stands out
    /// against both the gold and the slate buttons, but one of the two always does.
    /// </summary>
    internal static readonly EngineColor FocusRing = new(1f, 0.82f, 0.3f);

    internal static readonly EngineColor FocusRingEdge = new(0.02f, 0.03f, 0.08f);

    private readonly UiFont font;
    private readonly TextLayouts layouts;
    private readonly List<int> depths = new();
    private Vector2 screen;
    private float scale;
    private int pass;

    // A software renderer pays for every pixel of every layer: a button's face and drop are drawn as one there.
    private readonly bool software = GraphicsRenderer.IsSoftware(GraphicsRenderer.CurrentName());

    public UiRenderer(DebugLog log)
    {
        font = UiFont.Load(log);
        layouts = new TextLayouts(font);
    }

    public string FontName => font.Name;

    public void Draw(GameRuntime runtime, Vector2 screenSize)
    {
        screen = screenSize;
        scale = Widget.UiScale(screenSize);
        depths.Clear();
        depths.Add(0);
        GatherDepths(runtime.Scenes.ActiveScene.RootObjects);
        GatherDepths(runtime.Scenes.Persistent.RootObjects);
        depths.Sort();
        for (var i = 0; i < depths.Count; i++)
        {
            if (i > 0 && depths[i] == depths[i - 1])
            {
                continue;
            }

            pass = depths[i];
            DrawAll(runtime.Scenes.ActiveScene.RootObjects, Growth.None, 0);
            DrawAll(runtime.Scenes.Persistent.RootObjects, Growth.None, 0);
        }

        layouts.EndFrame();
    }

    private void GatherDepths(IReadOnlyList<SceneObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy || o.IsPendingDestroy)
            {
                continue;
            }

            if (o.GetComponent<UiLayer>() is { IsActiveAndEnabled: true } layer)
            {
                depths.Add(layer.Depth);
            }

            GatherDepths(o.Children);
        }
    }

    public void Dispose() => font.Dispose();

    private void DrawAll(IReadOnlyList<SceneObject> objects, Growth growth, int depth)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            DrawObject(objects[i], growth, depth);
        }
    }

    private void DrawObject(SceneObject o, Growth growth, int depth)
    {
        if (!o.ActiveInHierarchy || o.IsPendingDestroy)
        {
            return;
        }

        if (o.GetComponent<UiLayer>() is { IsActiveAndEnabled: true } layer)
        {
            depth = layer.Depth;
        }

        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var swell = components[i] switch
            {
                PulseAnimation { IsActiveAndEnabled: true } pulse => pulse.CurrentScale,
                PopAnimation { IsActiveAndEnabled: true } pop => pop.CurrentScale,
                _ => 1f,
            };
            if (swell != 1f && o.GetComponent<Widget>() is { } own)
            {
                growth = growth.Then(own.ComputeRect(screen).Center, swell);
            }
        }

        for (var i = 0; i < components.Count && depth == pass; i++)
        {
            if (components[i] is Widget { IsActiveAndEnabled: true } widget)
            {
                DrawWidget(widget, growth);
            }
        }

        DrawAll(o.Children, growth, depth);
    }

    private void DrawWidget(Widget widget, Growth growth)
    {
        var alpha = widget.EffectiveAlpha;
        if (alpha <= 0.004f)
        {
            return;
        }

        var rect = growth.Apply(widget.ComputeRect(screen));
        switch (widget)
        {
            case Image image:
                DrawPanel(rect, image.Color, image.Roundness, alpha);
                break;
            case Button button:
                DrawButton(rect, button, alpha);
                break;
            case Text text:
                DrawText(rect, text, text.Object.Parent?.GetComponent<Button>() is { IsUsable: false } ? alpha * 0.6f : alpha, growth.Scale);
                break;
            case ProgressBar bar:
                DrawBar(rect, bar, alpha);
                break;
            case Vignette vignette:
                DrawVignette(rect, vignette, alpha);
                break;
        }
    }

    private void DrawPanel(Rectangle rect, EngineColor color, float roundness, float alpha)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        Raylib.DrawRectangleRounded(rect, Math.Clamp(roundness, 0f, 1f), 12, ColorConversion.ToBytes(color, alpha));
    }

    /// <summary>The colour of a button's face as it is drawn now: darker held, lighter under the pointer or the focus.</summary>
    internal static EngineColor FaceColor(Button button)
    {
        var color = button.Color;
        if (!button.IsUsable)
        {
            return button.DisabledColor;
        }

        if (button.IsHeld)
        {
            return EngineColor.Lerp(color, EngineColor.Black.WithAlpha(color.A), 0.22f);
        }

        return button.IsHovered || button.IsFocused ? EngineColor.Lerp(color, EngineColor.White.WithAlpha(color.A), 0.16f) : color;
    }

    private void DrawButton(Rectangle rect, Button button, float alpha)
    {
        var color = FaceColor(button);
        if (!button.IsUsable)
        {
            // Not by its grey alone: a button that cannot be pressed lies flat in an outline, its label dimmed.
            DrawPanel(rect, color, button.Roundness, alpha * 0.7f);
            Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(button.Roundness, 0f, 1f), 16, MathF.Max(1.5f, 2f * scale), ColorConversion.ToBytes(EngineColor.Lerp(button.DisabledColor, EngineColor.White, 0.45f), alpha));
            return;
        }

        // A soft drop below the button lifts it off the scene; it sinks into it when pressed.
        var lift = button.IsHeld ? 1f : 4f;
        var drop = new Rectangle(rect.X, rect.Y + lift * scale, rect.Width, rect.Height);
        var dropColor = new EngineColor(0f, 0f, 0f, 0.35f * color.A);
        var face = button.IsHeld ? new Rectangle(rect.X, rect.Y + 2f * scale, rect.Width, rect.Height) : rect;
        if (!(software && LiftedFace.TryDraw(face, button.Roundness, drop.Y - face.Y, color, dropColor, alpha)))
        {
            DrawPanel(drop, dropColor, button.Roundness, alpha);
            DrawPanel(face, color, button.Roundness, alpha);
        }

        if (button.IsFocused)
        {
            DrawFocusRing(face, button.Roundness, alpha);
        }
    }

    /// <summary>A gently breathing gold ring just outside the button, so a keyboard player always sees where they are.</summary>
    private void DrawFocusRing(Rectangle face, float roundness, float alpha)
    {
        var gap = 4f * scale;
        var thickness = MathF.Max(2f, 3f * scale);
        var ring = new Rectangle(face.X - gap, face.Y - gap, face.Width + 2f * gap, face.Height + 2f * gap);
        // Raylib draws a ring outwards from its rectangle: the dark band starts inside the gold and ends outside it.
        var edge = new Rectangle(ring.X + thickness, ring.Y + thickness, ring.Width - 2f * thickness, ring.Height - 2f * thickness);
        Raylib.DrawRectangleRoundedLinesEx(edge, Math.Clamp(roundness, 0f, 1f), 16, thickness * 3f, ColorConversion.ToBytes(FocusRingEdge, alpha));

        // The gold breathes, but never so faint that it stops standing out from the slate buttons.
        var breathing = 0.85f + 0.15f * MathF.Sin((float)Raylib.GetTime() * 5f);
        Raylib.DrawRectangleRoundedLinesEx(ring, Math.Clamp(roundness, 0f, 1f), 16, thickness, ColorConversion.ToBytes(FocusRing, alpha * breathing));
    }

    /// <summary>Four bands, each fading from the edge's colour to clear as it reaches in.</summary>
    private static void DrawVignette(Rectangle rect, Vignette vignette, float alpha)
    {
        if (vignette.Color.A * alpha <= 0.004f)
        {
            return;
        }

        var edge = ColorConversion.ToBytes(vignette.Color, alpha);
        var clear = ColorConversion.ToBytes(vignette.Color.WithAlpha(0f), 1f);
        var reach = (int)(MathF.Min(rect.Width, rect.Height) * Math.Clamp(vignette.Reach, 0f, 0.5f));
        int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Width, h = (int)rect.Height;
        Raylib.DrawRectangleGradientV(x, y, w, reach, edge, clear);
        Raylib.DrawRectangleGradientV(x, y + h - reach, w, reach, clear, edge);
        Raylib.DrawRectangleGradientH(x, y, reach, h, edge, clear);
        Raylib.DrawRectangleGradientH(x + w - reach, y, reach, h, clear, edge);
    }

    private void DrawBar(Rectangle rect, ProgressBar bar, float alpha)
    {
        const float roundness = 0.5f;
        DrawPanel(rect, bar.Background, roundness, alpha);
        if (bar.Value > 0f)
        {
            DrawPanel(new Rectangle(rect.X, rect.Y, rect.Width * bar.Value, rect.Height), bar.Fill, roundness, alpha);
        }
    }

    private void DrawText(Rectangle rect, Text text, float alpha, float growth)
    {
        if (text.Characters.IsEmpty)
        {
            return;
        }

        var size = MathF.Max(1f, text.FontSize * scale * growth);
        var layout = layouts.For(text, rect.Width / size);
        var spacing = font.Spacing * size;
        var lineHeight = size * TextPlacement.LineHeight;
        var box = new ScreenRect(rect.X, rect.Y, rect.Width, rect.Height);
        var y = TextPlacement.FirstLineTop(box, size, layout.LineCount);
        var color = ColorConversion.ToBytes(text.Color, alpha);
        var shadow = ColorConversion.ToBytes(new EngineColor(0f, 0f, 0f, 0.55f * text.Color.A), alpha);
        var shadowOffset = MathF.Max(1f, size * 0.05f);
        for (var i = 0; i < layout.LineCount; i++)
        {
            var width = layout.UnitWidths[i] * size;
            var x = TextPlacement.LineLeft(box, text.Alignment, width);

            // Whole pixels keep the glyphs crisp.
            var position = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight));
            fixed (byte* line = layout.Line(i))
            {
                if (text.Shadow)
                {
                    Raylib.DrawTextEx(font.Font, (sbyte*)line, position + new Vector2(shadowOffset * 0.5f, shadowOffset), size, spacing, shadow);
                }

                Raylib.DrawTextEx(font.Font, (sbyte*)line, position, size, spacing, color);
            }
        }
    }

    /// <summary>The growth pulsing objects apply to themselves and all inside them: p → Scale·p + Offset.</summary>
    private readonly record struct Growth(float Scale, Vector2 Offset)
    {
        public static Growth None => new(1f, Vector2.Zero);

        /// <summary>This growth, then one more by <paramref name="factor"/> about where <paramref name="pivot"/> has moved to.</summary>
        public Growth Then(Vector2 pivot, float factor)
        {
            var moved = pivot * Scale + Offset;
            return new Growth(Scale * factor, Offset * factor + moved * (1f - factor));
        }

        public Rectangle Apply(ScreenRect r) =>
            new(r.X * Scale + Offset.X, r.Y * Scale + Offset.Y, r.Width * Scale, r.Height * Scale);
    }
}
