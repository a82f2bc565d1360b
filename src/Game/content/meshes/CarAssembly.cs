using System.Numerics;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

/// <summary>
/// The workbench a car is built on: paint and trim go into the body, glass into the windows,
/// lamps into their own glowing parts, and each wheel becomes a child of its own so a host
/// may spin it.
/// </summary>
internal sealed class CarAssembly
{
    public static readonly Color Glass = new(0.16f, 0.24f, 0.34f);
    public static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Chrome = new(0.78f, 0.79f, 0.82f);
    public static readonly Color Trim = new(0.1f, 0.1f, 0.11f);
    public static readonly Color HeadlightGlow = new(1f, 0.93f, 0.72f);
    public static readonly Color TaillightGlow = new(0.85f, 0.06f, 0.04f);

    private readonly List<(string Name, MeshBuilder Builder, Color Emission)> glowing = new();
    private readonly List<Vector3> wheelCentres = new();
    private Mesh? wheel;

    public MeshBuilder Body { get; } = new();

    public MeshBuilder Windows { get; } = new();

    public MeshBuilder Headlights { get; } = new();

    public MeshBuilder Taillights { get; } = new();

    /// <summary>How glossy the paint is (0 matt, 1 mirror).</summary>
    public float PaintShininess { get; set; } = 0.5f;

    /// <summary>Four wheels standing on y = 0, at ±<paramref name="halfTrack"/> across and the two axle positions along z.</summary>
    public void Wheels(float radius, float width, float halfTrack, float frontZ, float rearZ, Color hub)
    {
        var b = new MeshBuilder()
            .AddCylinder(Vector3.Zero, radius, width, Tyre, Rotations.AngleAxis(90f, Vector3.UnitZ), segments: 20)
            .AddCylinder(Vector3.Zero, radius * 0.58f, width + 0.02f, hub, Rotations.AngleAxis(90f, Vector3.UnitZ), segments: 12);
        wheel = b.Build("wheel");
        foreach (var z in new[] { frontZ, rearZ })
        {
            wheelCentres.Add(new Vector3(-halfTrack, radius, z));
            wheelCentres.Add(new Vector3(halfTrack, radius, z));
        }
    }

    /// <summary>A bumper on the nose face at <paramref name="z"/> and its twin on the tail face at −<paramref name="z"/>.</summary>
    public void BumperPair(float y, float z, Vector3 size, Color colour)
    {
        Body.AddBox(new Vector3(0f, y, z), size, colour);
        Body.AddBox(new Vector3(0f, y, -z), size, colour);
    }

    /// <summary>A pair of front lamps either side of the middle on the nose face at <paramref name="z"/>.</summary>
    public void HeadlightPair(float x, float y, float z, Vector3 size) =>
        Pair(Headlights, x, y, z, size, new Color(1f, 0.97f, 0.86f));

    public void TaillightPair(float x, float y, float z, Vector3 size) =>
        Pair(Taillights, x, y, z, size, new Color(0.9f, 0.1f, 0.08f));

    /// <summary>An extra glowing part, such as a police light.</summary>
    public MeshBuilder Glowing(string name, Color emission)
    {
        var b = new MeshBuilder();
        glowing.Add((name, b, emission));
        return b;
    }

    /// <summary>
    /// A glass cabin with a painted roof plate on top: the cabin narrows and shortens towards
    /// its top, so the glass shows as a windscreen, side windows and rear window.
    /// </summary>
    public void Glasshouse(Vector3 centre, Vector3 size, Vector2 topScale, float topShiftZ, Color roof, float roofThickness = 0.05f)
    {
        Windows.AddTaperedBox(centre, size, topScale, topShiftZ, Glass);
        var top = new Vector3(size.X * topScale.X + 0.02f, roofThickness, size.Z * topScale.Y + 0.02f);
        Body.AddBox(new Vector3(centre.X, centre.Y + size.Y / 2f + roofThickness / 2f - 0.01f, centre.Z + topShiftZ), top, roof);
    }

    public Model Build(string name)
    {
        var parts = new List<ModelPart>
        {
            new("body", Body.Build(name + " body"), Vector3.Zero, Quaternion.Identity, Color.Black, PaintShininess),
        };
        if (Windows.VertexCount > 0)
        {
            parts.Add(new ModelPart("windows", Windows.Build(name + " windows"), Vector3.Zero, Quaternion.Identity, Color.Black, 0.9f));
        }

        AddGlowing(parts, "headlights", Headlights, HeadlightGlow, name);
        AddGlowing(parts, "taillights", Taillights, TaillightGlow, name);
        foreach (var (partName, builder, emission) in glowing)
        {
            AddGlowing(parts, partName, builder, emission, name);
        }

        string[] wheelNames = { "wheel FL", "wheel FR", "wheel RL", "wheel RR" };
        for (var i = 0; i < wheelCentres.Count; i++)
        {
            parts.Add(new ModelPart(wheelNames[i], wheel!, wheelCentres[i], Quaternion.Identity, Color.Black, 0.1f));
        }

        return new Model(name, parts);
    }

    private static void AddGlowing(List<ModelPart> parts, string partName, MeshBuilder builder, Color emission, string modelName)
    {
        if (builder.VertexCount > 0)
        {
            parts.Add(new ModelPart(partName, builder.Build(modelName + " " + partName), Vector3.Zero, Quaternion.Identity, emission, 0.6f));
        }
    }

    private static void Pair(MeshBuilder builder, float x, float y, float z, Vector3 size, Color colour)
    {
        builder.AddBox(new Vector3(-x, y, z), size, colour);
        builder.AddBox(new Vector3(x, y, z), size, colour);
    }
}
