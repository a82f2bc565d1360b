/*
 * Checks the shape, size, look and attachment of the cars, meteor, diamond and planets. AllModels
 * lists them by name and kind, and Load turns such a pair back into a Model, wrapping a planet's
 * mesh as a single part. Corners reads one triangle and Bounds measures a part or a whole model,
 * and the tests build their geometry checks on these. The models are in a space where Y is up and
 * positive Z is a car's front.
 */
using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Game.Content;

namespace OrbitRally.Tests.Content;

/// <summary>Every model the game ships must be sound geometry, wound our way, and of the size the scenes expect.</summary>
public class ModelGeometryTests
{
    public enum Kind
    {
        Car,
        Meteor,
        Diamond,
        Planet,
    }

    /// <summary>
    /// Names travel as test data and Load finds the model again from them, so a car's name must be
    /// unique and a planet's must parse as a PlanetKind.
    /// </summary>
    public static TheoryData<string, Kind> AllModels()
    {
        var data = new TheoryData<string, Kind>();
        for (var i = 0; i < CarModels.Count; i++)
        {
            data.Add(CarModels.Name(i), Kind.Car);
        }

        data.Add("meteor", Kind.Meteor);
        data.Add("diamond", Kind.Diamond);
        foreach (var planet in Enum.GetNames<PlanetKind>())
        {
            data.Add(planet, Kind.Planet);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllModels))]
    public void MeshesAreSoundAndWoundClockwiseFromOutside(string name, Kind kind)
    {
        var model = Load(name, kind);
        foreach (var part in model.Parts)
        {
            var mesh = part.Mesh;
            Assert.True(mesh.TriangleCount > 0, $"{name}/{part.Name} has no triangles");
            // Indices are checked first, since the triangle loop below uses them to read positions
            // and normals.
            foreach (var i in mesh.Indices)
            {
                Assert.InRange(i, 0, mesh.Positions.Length - 1);
            }

            for (var v = 0; v < mesh.Positions.Length; v++)
            {
                // A NaN or an infinity in one coordinate carries into the sum, so a single test
                // covers all three.
                Assert.True(float.IsFinite(mesh.Positions[v].X + mesh.Positions[v].Y + mesh.Positions[v].Z), $"{name}/{part.Name} vertex {v} is not finite");
                Assert.InRange(mesh.Normals[v].Length(), 0.999f, 1.001f);
            }

            var volume = 0.0;
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = Corners(mesh, t);
                // The cross product points to the side the winding treats as outside, and it must
                // agree with the sum of the three stored normals. For a=(0,0,1), b=(1,0,1),
                // c=(0,1,1) it is (0,0,1).
                var face = Vector3.Cross(b - a, c - a);
                var stored = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
                Assert.True(Vector3.Dot(face, stored) > 0f, $"{name}/{part.Name} triangle {t / 3} faces against its normals");
                // Adds the signed volume of the tetrahedron between the triangle and the origin;
                // for the corners (0,0,1), (1,0,1), (0,1,1) that is 1/6. Over a closed mesh the
                // sum does not depend on where the origin lies, so the part's own position can be
                // left out.
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            }

            // Closed parts wound outward enclose a positive volume; an inside-out part would subtract.
            Assert.True(volume > 0.0, $"{name}/{part.Name} encloses a negative volume ({volume})");
        }
    }

    [Theory]
    [MemberData(nameof(AllModels))]
    public void ModelsHaveTheSizeTheScenesExpect(string name, Kind kind)
    {
        var (min, max) = Bounds(Load(name, kind));
        var size = max - min;
        switch (kind)
        {
            case Kind.Car:
                Assert.InRange(size.Z, 1.7f, 2.4f);
                Assert.InRange(size.X, 0.8f, 1.35f);
                Assert.InRange(size.Y, 0.6f, 1.5f);
                // The lowest point sits at height zero, so a car placed on the ground neither
                // floats nor sinks; the next check centres it from side to side.
                Assert.InRange(min.Y, -0.005f, 0.005f);
                Assert.InRange(min.X + max.X, -0.01f, 0.01f);
                break;
            case Kind.Meteor:
                Assert.All(new[] { size.X, size.Y, size.Z }, s => Assert.InRange(s, 0.8f, 1.3f));
                break;
            case Kind.Diamond:
                Assert.InRange(size.Y, 0.95f, 1.05f);
                Assert.InRange(size.X, 0.9f, 1.05f);
                break;
            case Kind.Planet:
                var mesh = PlanetSurfaces.Build(Enum.Parse<PlanetKind>(name));
                Assert.InRange(mesh.Positions.Length, 10_000, 20_000);
                for (var t = 0; t < mesh.Indices.Length; t += 3)
                {
                    var (a, b, c) = Corners(mesh, t);
                    // a + b + c is three times the triangle's centre, so it points straight out
                    // from the planet's middle. This tests the winding against the shape itself,
                    // without relying on stored normals.
                    Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0f, $"{name} triangle {t / 3} faces inward");
                }

                foreach (var p in mesh.Positions)
                {
                    // A planet has a radius of 0.5, which relief may raise or lower by at most the
                    // MaxRelief share; the 1e-4 allows for float rounding.
                    Assert.InRange(p.Length(), 0.5f * (1f - PlanetSurfaces.MaxRelief) - 1e-4f, 0.5f * (1f + PlanetSurfaces.MaxRelief) + 1e-4f);
                }

                break;
        }
    }

    [Fact]
    public void CarsStandOnTheirWheelsAndFaceForward()
    {
        for (var i = 0; i < CarModels.Count; i++)
        {
            var model = CarModels.Build(i);
            var name = CarModels.Name(i);
            foreach (var part in model.Parts)
            {
                var (min, max) = Bounds(part);
                // Each wheel must touch the ground by itself; the bounds of the whole car would
                // pass with one wheel low enough.
                if (part.Name.StartsWith("wheel", StringComparison.Ordinal))
                {
                    Assert.InRange(min.Y, -0.005f, 0.005f);
                }
                else if (part.Name == "headlights")
                {
                    // The nearest point of the lamps is tested, so the whole part has to lie ahead
                    // of 0.5; the taillights mirror this behind -0.5.
                    Assert.True(min.Z > 0.5f, $"{name}'s headlights are not at the front");
                }
                else if (part.Name == "taillights")
                {
                    Assert.True(max.Z < -0.5f, $"{name}'s taillights are not at the back");
                }
            }

            var (_, top) = Bounds(model);
            var (bodyMin, bodyMax) = Bounds(model.Parts[0]);
            Assert.True(top.Y > (bodyMin.Y + bodyMax.Y) / 2f, $"{name} is upside down");
        }
    }

    [Fact]
    public void FifteenCarsInTheGarageOrderAreEachTheirOwn()
    {
        Assert.Equal(15, CarModels.Count);
        // Build and Name share this index, so the order is part of what is checked: moving a car
        // changes which model an index gives.
        Assert.Equal(new[] { "cartoonCar", "Van", "greenToon", "skodaRed", "blueCar", "steinMamba", "blueStripCar", "skoda", "RedFerrari", "racingCarGreen", "RacingCar", "porche", "policeCar", "lambo", "Tank" },
            Enumerable.Range(0, 15).Select(CarModels.Name));

        var looks = Enumerable.Range(0, CarModels.Count).Select(i => (Name: CarModels.Name(i), Paint: Paint(CarModels.Build(i)), Bounds: Bounds(CarModels.Build(i)))).ToArray();
        for (var a = 0; a < looks.Length; a++)
        {
            // Starting at a + 1 compares each pair once, 105 pairs for 15 cars, and never a car
            // with itself.
            for (var b = a + 1; b < looks.Length; b++)
            {
                var paintGap = Vector3.Abs(looks[a].Paint - looks[b].Paint);
                var sizeGap = Vector3.Abs((looks[a].Bounds.Max - looks[a].Bounds.Min) - (looks[b].Bounds.Max - looks[b].Bounds.Min));
                // Two cars differ enough if one paint channel is more than 0.15 apart, or if
                // height or length is more than 0.1 apart. A difference in width alone does not
                // count.
                var apart = MathF.Max(paintGap.X, MathF.Max(paintGap.Y, paintGap.Z)) > 0.15f || MathF.Max(sizeGap.Y, sizeGap.Z) > 0.1f;
                Assert.True(apart, $"{looks[a].Name} and {looks[b].Name} look alike");
            }
        }
    }

    [Fact]
    public void AttachingAModelAddsARendererPerPartAndOnlyLampsGlow()
    {
        // Index 12 is "policeCar" in the garage order; it has red and blue lights besides the
        // usual lamps.
        var police = CarModels.Build(12);
        var root = SceneObject.CreateTemplate("policeCar");
        police.AttachTo(root);

        Assert.Equal(police.Parts.Count, root.Children.Count);
        // Children follow the order of Parts, so the same index pairs a child with its part.
        for (var i = 0; i < root.Children.Count; i++)
        {
            var renderer = root.Children[i].GetComponent<MeshRenderer>()!;
            Assert.Same(police.Parts[i].Mesh, renderer.Mesh);
            Assert.Equal(police.Parts[i].LocalPosition, root.Children[i].Transform.LocalPosition);
        }

        var glowing = police.Parts.Where(p => p.Glows).Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "headlights", "taillights", "police light red", "police light blue" }, glowing);
        Assert.True(police.Parts.Single(p => p.Name == "police light red").Emission.R > 0.9f);
        Assert.True(police.Parts.Single(p => p.Name == "police light blue").Emission.B > 0.9f);
        // Build hands out one shared instance per model, so a change made to a returned model
        // would reach every other user of it.
        Assert.Same(police, CarModels.Build(12));
        Assert.Same(PlanetSurfaces.Build(PlanetKind.Moon), PlanetSurfaces.Build(PlanetKind.Moon));
        // 15 is one past the last car, the first index that must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => CarModels.Build(15));
    }

    [Fact]
    public void PlanetSurfacesAreTheSameOnEveryBuild()
    {
        foreach (var kind in Enum.GetValues<PlanetKind>())
        {
            // BuildFresh is used because Build returns the same cached mesh, which would equal
            // itself whatever the generator did. The arrays must match exactly, with no tolerance.
            var first = PlanetSurfaces.BuildFresh(kind);
            var second = PlanetSurfaces.BuildFresh(kind);
            Assert.Equal(first.Positions, second.Positions);
            Assert.Equal(first.Colors, second.Colors);
        }
    }

    /// <summary>
    /// A car is found by its position among the names; an unknown name would give index -1. Planets
    /// get no offset or rotation, so their bounds are those of the bare mesh.
    /// </summary>
    private static Model Load(string name, Kind kind) => kind switch
    {
        Kind.Car => CarModels.Build(Array.IndexOf(Enumerable.Range(0, CarModels.Count).Select(CarModels.Name).ToArray(), name)),
        Kind.Meteor => MeteorModel.Build(),
        Kind.Diamond => DiamondModel.Build(),
        _ => new Model(name, new[] { new ModelPart("surface", PlanetSurfaces.Build(Enum.Parse<PlanetKind>(name)), Vector3.Zero, Quaternion.Identity, Color.Black) }),
    };

    /// <summary>
    /// t is the offset of the triangle's first index, so callers step it by 3; it is not the
    /// triangle's number.
    /// </summary>
    private static (Vector3 A, Vector3 B, Vector3 C) Corners(Mesh mesh, int t) =>
        (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);

    private static (Vector3 Min, Vector3 Max) Bounds(Model model)
    {
        // Starting with the limits reversed lets the first point set both; a model without points
        // would return them still reversed.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in model.Parts)
        {
            var (a, b) = Bounds(part);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }

        return (min, max);
    }

    private static (Vector3 Min, Vector3 Max) Bounds(ModelPart part)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in part.Mesh.Positions)
        {
            // Rotates first and then moves, so the part turns about its own origin and not the
            // model's.
            var w = part.LocalPosition + Vector3.Transform(p, part.LocalRotation);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        return (min, max);
    }

    // The colour that covers most of the body: what a player sees first.
    private static Vector3 Paint(Model model)
    {
        var body = model.Parts[0].Mesh;
        var areas = new Dictionary<Color, float>();
        for (var t = 0; t < body.Indices.Length; t += 3)
        {
            var (a, b, c) = Corners(body, t);
            // The first corner's colour stands for the whole triangle.
            var colour = body.Colors[body.Indices[t]];
            // The cross product's length is twice the triangle's area; the factor is the same for
            // all colours, so it does not affect which one wins.
            areas[colour] = areas.GetValueOrDefault(colour) + Vector3.Cross(b - a, c - a).Length();
        }

        var paint = areas.MaxBy(pair => pair.Value).Key;
        return new Vector3(paint.R, paint.G, paint.B);
    }
}
