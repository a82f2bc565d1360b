using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Rendering;

/// <summary>
/// A soft halo around a round body, such as a planet's air lit from behind: the host draws it
/// behind the body and adds it to the sky, so only the rim outside the body's outline shows.
/// Settings only; the desktop host does the drawing.
/// </summary>
public sealed class Glow : Component
{
    public Color Color { get; set; } = new(0.5f, 0.7f, 1f);

    /// <summary>The body's radius in its own units (0.5 for the unit-diameter spheres), scaled with the object.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Brightness at the outline, 0 to about 1.</summary>
    public float Intensity { get; set; } = 0.8f;
}
