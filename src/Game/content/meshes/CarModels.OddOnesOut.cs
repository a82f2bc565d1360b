/*
 * Builds the van, two open-wheel racers, the police car and the tank, each on its own CarAssembly
 * that Build turns into a Model. The racers share OpenWheeler and differ only in colours and rear
 * wing figures; the other three have a method each. Builders left empty produce no part, which is
 * how the racers come out without headlights and the tank without windows, tail lamps or separate
 * wheels. Shapes are placed by absolute coordinates and often overlap by a few thousandths, so
 * moving one usually means moving its neighbours.
 */
using System.Numerics;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

// The odd ones out: the van, the two open-wheel racers, the police car and the tank.
public static partial class CarModels
{
    private static Model Van(string name)
    {
        var teal = Rgb(0.1f, 0.58f, 0.6f);
        var car = new CarAssembly { PaintShininess = 0.3f };
        car.Wheels(0.28f, 0.24f, 0.42f, 0.66f, -0.66f, CarAssembly.Chrome);
        car.Body.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(1f, 0.58f, 2.1f), teal);

        // The glass runs right round the upper box; painted panels then cover all but the
        // windscreen and the cab's side windows.
        Span<Vector3> upper = stackalloc Vector3[]
        {
            new(-0.48f, 0.8f, -1.02f), new(0.48f, 0.8f, -1.02f), new(-0.48f, 1.36f, -1.02f), new(0.48f, 1.36f, -1.02f),
            new(-0.48f, 0.8f, 1.0f), new(0.48f, 0.8f, 1.0f), new(-0.46f, 1.36f, 0.62f), new(0.46f, 1.36f, 0.62f),
        };
        // Corners come in left and right pairs: rear bottom, rear top, front bottom, front top.
        // The front top pair sits at z 0.62 against 1.0 below, which gives the sloping windscreen.
        car.Windows.AddHull(upper, CarAssembly.Glass);
        // Spans z -1.05 to 0.45 and is 0.02 wider than the glass on each side, so glass shows only
        // ahead of 0.45. Changing its length or centre resizes the cab's side windows.
        car.Body.AddBox(new Vector3(0f, 1.08f, -0.3f), new Vector3(1f, 0.6f, 1.5f), teal);
        // Runs forward to z 0.65 so that it covers the glass's top front edge at 0.62.
        car.Body.AddBox(new Vector3(0f, 1.385f, -0.2f), new Vector3(1f, 0.05f, 1.7f), teal);
        car.Body.AddBox(new Vector3(0f, 0.96f, 0.8f), new Vector3(0.98f, 0.06f, 0.3f), teal);
        // Larger than the body by 0.005 on every upright side, so the stripe shows and does not
        // share a plane with the paint, which would flicker.
        car.Body.AddBox(new Vector3(0f, 0.66f, 0f), new Vector3(1.01f, 0.07f, 2.11f), Rgb(1f, 0.55f, 0.1f));
        // The painted panel hides the hull's own rear glass, so the back window is a separate
        // pane. Its outer face at z -1.053 stands 0.003 clear of the panel at -1.05.
        car.Windows.AddBox(new Vector3(0f, 1.1f, -1.051f), new Vector3(0.7f, 0.3f, 0.004f), CarAssembly.Glass);
        car.Body.AddBox(new Vector3(0f, 0.3f, 1.06f), new Vector3(1f, 0.12f, 0.06f), CarAssembly.Trim);
        car.HeadlightPair(0.34f, 0.6f, 1.05f, new Vector3(0.2f, 0.12f, 0.04f));
        car.TaillightPair(0.42f, 0.62f, -1.055f, new Vector3(0.1f, 0.3f, 0.04f));
        return car.Build(name);
    }

    /// <summary>
    /// Single low wing: its end plates span y 0.47 to 0.77 and its struts 0.40 to 0.72.
    /// </summary>
    private static Model GreenRacer(string name) =>
        OpenWheeler(name, Rgb(0.04f, 0.55f, 0.22f), Rgb(1f, 0.84f, 0.1f), wingHeight: 0.72f, wingWidth: 0.86f, wingChord: 0.24f, twinPlane: false);

    private static Model OrangeRacer(string name) =>
        OpenWheeler(name, Rgb(1f, 0.45f, 0.05f), Rgb(0.06f, 0.1f, 0.36f), wingHeight: 0.92f, wingWidth: 1.1f, wingChord: 0.34f, twinPlane: true);

    // A single-seater: thin tub, nose cone, side pods, wheels out in the open and wings.
    private static Model OpenWheeler(string name, Color main, Color accent, float wingHeight, float wingWidth, float wingChord, bool twinPlane)
    {
        var car = new CarAssembly { PaintShininess = 0.7f };
        // The tyres' inner faces are at x 0.35, outside the tub's widest half-width of 0.24, so
        // the wheels stand clear of it.
        car.Wheels(0.3f, 0.3f, 0.5f, 0.62f, -0.66f, accent);
        Span<Vector3> tub = stackalloc Vector3[]
        {
            new(-0.24f, 0.12f, -0.86f), new(0.24f, 0.12f, -0.86f), new(-0.22f, 0.5f, -0.86f), new(0.22f, 0.5f, -0.86f),
            new(-0.06f, 0.14f, 1.0f), new(0.06f, 0.14f, 1.0f), new(-0.05f, 0.24f, 1.0f), new(0.05f, 0.24f, 1.0f),
        };
        car.Body.AddHull(tub, main);
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            car.Body.AddWedge(new Vector3(x, 0.14f, -0.2f), 0.2f, 0.7f, 0.2f, 0.26f, main);
        }

        car.Body.AddWedge(new Vector3(0f, 0.4f, -0.55f), 0.26f, 0.5f, 0.28f, 0.1f, main);
        car.Body.AddSphere(new Vector3(0f, 0.56f, -0.12f), new Vector3(0.12f, 0.12f, 0.13f), accent);
        car.Windows.AddBox(new Vector3(0f, 0.56f, -0.04f), new Vector3(0.16f, 0.05f, 0.08f), CarAssembly.Glass);
        car.Body.AddBox(new Vector3(0f, 0.26f, 0.5f), new Vector3(0.14f, 0.03f, 0.4f), accent);

        car.Body.AddBox(new Vector3(0f, 0.07f, 0.98f), new Vector3(1.1f, 0.03f, 0.22f), accent);
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            car.Body.AddBox(new Vector3(x, 0.1f, 0.98f), new Vector3(0.02f, 0.1f, 0.24f), main);
        }

        car.Body.AddBox(new Vector3(0f, wingHeight, -0.95f), new Vector3(wingWidth, 0.04f, wingChord), accent);
        if (twinPlane)
        {
            // For the orange racer this lower plane lies at y 0.80 with a chord of 0.204, between
            // end plates that reach down to 0.67.
            car.Body.AddBox(new Vector3(0f, wingHeight - 0.12f, -0.9f), new Vector3(wingWidth, 0.03f, wingChord * 0.6f), accent);
        }

        foreach (var x in new[] { -wingWidth / 2f, wingWidth / 2f })
        {
            // Plates sit on the wing's tips and are 0.04 longer than its chord, so they show 0.02
            // beyond it at front and back.
            car.Body.AddBox(new Vector3(x, wingHeight - 0.1f, -0.95f), new Vector3(0.03f, 0.3f, wingChord + 0.04f), main);
        }

        foreach (var x in new[] { -0.12f, 0.12f })
        {
            // The struts stretch from y 0.4 up to the wing: at wingHeight 0.92 the centre is 0.66
            // and the height 0.52. wingHeight must therefore stay above 0.4, or the box has no
            // height or a negative one.
            car.Body.AddBox(new Vector3(x, (wingHeight + 0.4f) / 2f, -0.92f), new Vector3(0.03f, wingHeight - 0.4f, 0.08f), CarAssembly.Trim);
        }

        // One lamp in the middle, added directly because TaillightPair would mirror it into two.
        // It repeats that method's colour by hand.
        car.Taillights.AddBox(new Vector3(0f, 0.3f, -0.88f), new Vector3(0.1f, 0.06f, 0.04f), Rgb(0.9f, 0.1f, 0.08f));
        return car.Build(name);
    }

    private static Model PoliceCar(string name)
    {
        var black = Rgb(0.07f, 0.07f, 0.09f);
        var white = Rgb(0.96f, 0.96f, 0.97f);
        var car = new CarAssembly { PaintShininess = 0.6f };
        car.Wheels(0.3f, 0.24f, 0.44f, 0.66f, -0.64f, CarAssembly.Chrome);
        car.Body.AddWedge(new Vector3(0f, 0.2f, 0f), 0.98f, 2.04f, 0.36f, 0.42f, black);
        // White doors: the box is 0.02 wider than the black body, so it shows 0.01 on each side.
        car.Body.AddBox(new Vector3(0f, 0.43f, -0.12f), new Vector3(1f, 0.3f, 0.96f), white);
        car.Glasshouse(new Vector3(0f, 0.8f, -0.14f), new Vector3(0.88f, 0.4f, 1.04f), new Vector2(0.86f, 0.6f), -0.04f, white);
        car.Body.AddBox(new Vector3(0f, 1.075f, -0.18f), new Vector3(0.7f, 0.06f, 0.18f), Rgb(0.2f, 0.2f, 0.22f));
        // Emission belongs to a whole part, so each colour needs its own Glowing builder. Glowing
        // registers the builder before the box is added, and Build reads it later. The red lamp
        // spans x -0.33 to -0.03 and the blue one mirrors it, leaving a gap of 0.06.
        car.Glowing("police light red", new Color(1f, 0.05f, 0.05f))
            .AddBox(new Vector3(-0.18f, 1.14f, -0.18f), new Vector3(0.3f, 0.08f, 0.14f), Rgb(1f, 0.1f, 0.1f));
        car.Glowing("police light blue", new Color(0.1f, 0.3f, 1f))
            .AddBox(new Vector3(0.18f, 1.14f, -0.18f), new Vector3(0.3f, 0.08f, 0.14f), Rgb(0.15f, 0.35f, 1f));
        // Nose only, so it is a single box and not a BumperPair.
        car.Body.AddBox(new Vector3(0f, 0.3f, 1.04f), new Vector3(0.98f, 0.16f, 0.08f), black);
        car.HeadlightPair(0.33f, 0.47f, 1.02f, new Vector3(0.22f, 0.08f, 0.04f));
        car.TaillightPair(0.34f, 0.52f, -1.02f, new Vector3(0.22f, 0.08f, 0.04f));
        return car.Build(name);
    }

    /// <summary>
    /// Wheels is never called here: the road wheels are painted into the body mesh, so they cannot
    /// be spun as parts of their own.
    /// </summary>
    private static Model Tank(string name)
    {
        var olive = Rgb(0.34f, 0.4f, 0.18f);
        var darkOlive = Rgb(0.24f, 0.29f, 0.13f);
        var track = Rgb(0.16f, 0.16f, 0.15f);
        var car = new CarAssembly { PaintShininess = 0.1f };
        foreach (var x in new[] { -0.45f, 0.45f })
        {
            // Track run: short at the ground, long at the top, so both ends slope up.
            Vector3[] run =
            {
                new(x - 0.13f, 0f, -0.8f), new(x + 0.13f, 0f, -0.8f), new(x - 0.13f, 0.4f, -1.02f), new(x + 0.13f, 0.4f, -1.02f),
                new(x - 0.13f, 0f, 0.8f), new(x + 0.13f, 0f, 0.8f), new(x - 0.13f, 0.4f, 1.04f), new(x + 0.13f, 0.4f, 1.04f),
            };
            car.Body.AddHull(run, track);
            for (var i = 0; i < 5; i++)
            {
                // Five discs at z -0.64, -0.32, 0, 0.32 and 0.64; at radius 0.14 that leaves 0.04
                // between them. The sign of x pushes each disc outwards, to 0.605 against the
                // track's side at 0.58. The turn about z lays the cylinder's upright axis across
                // the car.
                car.Body.AddCylinder(new Vector3(x + MathF.Sign(x) * 0.14f, 0.17f, -0.64f + i * 0.32f), 0.14f, 0.03f, darkOlive, Rotations.AngleAxis(90f, Vector3.UnitZ), 14);
            }

            car.Body.AddBox(new Vector3(x, 0.42f, 0.01f), new Vector3(0.32f, 0.04f, 2.1f), olive);
        }

        car.Body.AddBox(new Vector3(0f, 0.46f, -0.05f), new Vector3(0.64f, 0.32f, 1.8f), olive);
        car.Body.AddWedge(new Vector3(0f, 0.3f, 0.95f), 0.64f, 0.3f, 0.1f, 0.32f, olive);
        // The turret's base is at y 0.62, exactly the top of the hull box (0.46 + 0.16), and its
        // top at 0.90 carries the hatch. A change of height here moves all three.
        car.Body.AddTaperedBox(new Vector3(0f, 0.76f, -0.15f), new Vector3(0.72f, 0.28f, 0.86f), new Vector2(0.8f, 0.78f), -0.02f, darkOlive);
        car.Body.AddCylinder(new Vector3(0.14f, 0.93f, -0.3f), 0.12f, 0.06f, olive, segments: 14);
        // Turned about x so that the barrel points along z, from 0.22 to 1.26.
        car.Body.AddCylinder(new Vector3(0f, 0.78f, 0.74f), 0.05f, 1.04f, darkOlive, Rotations.AngleAxis(90f, Vector3.UnitX), 12);
        // The muzzle ring ends at z 1.30, which makes it the model's foremost point, well ahead of
        // the tracks.
        car.Body.AddCylinder(new Vector3(0f, 0.78f, 1.24f), 0.075f, 0.12f, darkOlive, Rotations.AngleAxis(90f, Vector3.UnitX), 12);
        car.Body.AddCylinder(new Vector3(0f, 0.78f, 0.3f), 0.1f, 0.1f, darkOlive, Rotations.AngleAxis(90f, Vector3.UnitX), 12);
        car.HeadlightPair(0.24f, 0.5f, 0.98f, new Vector3(0.08f, 0.06f, 0.04f));
        return car.Build(name);
    }
}
