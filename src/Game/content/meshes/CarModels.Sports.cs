/*
 * Builds five fast road cars, one private method to a car, each filling a fresh CarAssembly and
 * returning what Build makes of it. StripeCar and RedSportsCar use the ready-made Glasshouse; the
 * roadster, the coupe and the wedge put their glass together from a plain box, a sphere and a
 * hull. Wheel arches are body shapes placed by hand at the axle positions given to Wheels, so the
 * two sets of figures must change together. Thin trim is set a few thousandths proud of the paint
 * so that it stays visible.
 */
using System.Numerics;
using OrbitRally.Engine.Maths;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

// The fast road cars: lower, longer bonnets, wider wheels.
public static partial class CarModels
{
    private static Model Roadster(string name)
    {
        var charcoal = Rgb(0.13f, 0.13f, 0.16f);
        var seat = Rgb(0.7f, 0.1f, 0.08f);
        var car = new CarAssembly { PaintShininess = 0.8f };
        car.Wheels(0.29f, 0.24f, 0.43f, 0.66f, -0.62f, Rgb(0.6f, 0.6f, 0.64f));
        car.Body.AddWedge(new Vector3(0f, 0.18f, 0f), 0.96f, 2f, 0.24f, 0.34f, charcoal);

        // Open top: a raked screen, two red seats and the humps behind them.
        car.Windows.AddBox(new Vector3(0f, 0.62f, 0.12f), new Vector3(0.84f, 0.26f, 0.03f), CarAssembly.Glass, Rotations.AngleAxis(-35f, Vector3.UnitX));
        foreach (var x in new[] { -0.22f, 0.22f })
        {
            car.Body.AddBox(new Vector3(x, 0.56f, -0.25f), new Vector3(0.3f, 0.08f, 0.34f), seat);
            car.Body.AddBox(new Vector3(x, 0.68f, -0.42f), new Vector3(0.3f, 0.3f, 0.08f), seat, Rotations.AngleAxis(-12f, Vector3.UnitX));
            car.Body.AddRoundedBox(new Vector3(x, 0.56f, -0.62f), new Vector3(0.3f, 0.2f, 0.4f), 0.1f, charcoal);
        }

        car.Body.AddBox(new Vector3(0f, 0.53f, -0.25f), new Vector3(0.12f, 0.06f, 0.5f), Rgb(0.3f, 0.3f, 0.32f));
        // Same z values as the axles in the Wheels call. The arches top out at y 0.58, level with
        // tyres of radius 0.29, and are 0.72 long against a tyre diameter of 0.58.
        foreach (var (x, z) in new[] { (-0.36f, 0.66f), (0.36f, 0.66f), (-0.36f, -0.62f), (0.36f, -0.62f) })
        {
            car.Body.AddRoundedBox(new Vector3(x, 0.46f, z), new Vector3(0.3f, 0.24f, 0.72f), 0.11f, charcoal);
        }

        car.HeadlightPair(0.34f, 0.38f, 0.99f, new Vector3(0.2f, 0.05f, 0.04f));
        car.TaillightPair(0.36f, 0.46f, -1f, new Vector3(0.18f, 0.06f, 0.04f));
        return car.Build(name);
    }

    private static Model StripeCar(string name)
    {
        var blue = Rgb(0.06f, 0.16f, 0.62f);
        var white = Rgb(0.97f, 0.97f, 0.97f);
        var car = new CarAssembly { PaintShininess = 0.6f };
        car.Wheels(0.31f, 0.28f, 0.45f, 0.66f, -0.64f, CarAssembly.Chrome);
        car.Body.AddBox(new Vector3(0f, 0.44f, 0f), new Vector3(1f, 0.42f, 2.04f), blue);
        car.Glasshouse(new Vector3(0f, 0.84f, -0.18f), new Vector3(0.86f, 0.38f, 0.98f), new Vector2(0.86f, 0.58f), -0.1f, blue);
        // The scoop's top at y 0.70 rises above the stripes at 0.66, so it covers their inner
        // edges where they cross.
        car.Body.AddBox(new Vector3(0f, 0.67f, 0.55f), new Vector3(0.26f, 0.06f, 0.3f), CarAssembly.Trim);

        // Twin white stripes over bonnet, roof and boot.
        foreach (var x in new[] { -0.1f, 0.1f })
        {
            // The body's top is at y 0.65 and the stripe spans 0.648 to 0.660: sunk 0.002 so no
            // gap shows, and 0.01 proud. Its rear end at z 0.29 slips 0.02 under the windscreen's
            // foot at 0.31.
            car.Body.AddBox(new Vector3(x, 0.654f, 0.66f), new Vector3(0.1f, 0.012f, 0.74f), white);
            // The roof plate's top is at 1.07 (cabin top 1.03, plus 0.05, less the 0.01 overlap),
            // so this height depends on the Glasshouse figures. The z of -0.28 is the cabin centre
            // plus its top shift.
            car.Body.AddBox(new Vector3(x, 1.074f, -0.28f), new Vector3(0.1f, 0.012f, 0.56f), white);
            car.Body.AddBox(new Vector3(x, 0.654f, -0.84f), new Vector3(0.1f, 0.012f, 0.38f), white);
            // A separate upright piece carries the stripe down the nose, 0.003 ahead of the face
            // at z 1.02.
            car.Body.AddBox(new Vector3(x, 0.5f, 1.021f), new Vector3(0.1f, 0.3f, 0.004f), white);
        }

        car.Body.AddBox(new Vector3(0f, 0.28f, 1.03f), new Vector3(1f, 0.1f, 0.06f), CarAssembly.Chrome);
        car.HeadlightPair(0.36f, 0.52f, 1.02f, new Vector3(0.16f, 0.1f, 0.04f));
        car.TaillightPair(0.34f, 0.52f, -1.03f, new Vector3(0.28f, 0.08f, 0.04f));
        return car.Build(name);
    }

    private static Model RedSportsCar(string name)
    {
        var red = Rgb(0.96f, 0.06f, 0.04f);
        var car = new CarAssembly { PaintShininess = 0.8f };
        car.Wheels(0.3f, 0.28f, 0.45f, 0.7f, -0.66f, Rgb(0.2f, 0.2f, 0.22f));
        car.Body.AddWedge(new Vector3(0f, 0.16f, 0f), 1f, 2.1f, 0.22f, 0.36f, red);
        // The z values repeat the axle positions; the rear pair also sits 0.01 further out.
        foreach (var (x, z) in new[] { (-0.36f, 0.7f), (0.36f, 0.7f), (-0.37f, -0.66f), (0.37f, -0.66f) })
        {
            car.Body.AddRoundedBox(new Vector3(x, 0.44f, z), new Vector3(0.28f, 0.2f, 0.7f), 0.09f, red);
        }

        // The roof plate is thinner than the default 0.05. Glasshouse still sinks it 0.01 into the
        // glass, so it spans y 0.78 to 0.82.
        car.Glasshouse(new Vector3(0f, 0.64f, -0.36f), new Vector3(0.84f, 0.3f, 0.86f), new Vector2(0.82f, 0.5f), -0.06f, red, 0.04f);
        car.Body.AddBox(new Vector3(0f, 0.56f, -1.0f), new Vector3(0.9f, 0.04f, 0.12f), red);
        foreach (var x in new[] { -0.51f, 0.51f })
        {
            // Centred just outside the body's side at x 0.5, so the vent's inner face touches the
            // paint and its full 0.02 shows.
            car.Body.AddBox(new Vector3(x, 0.34f, -0.22f), new Vector3(0.02f, 0.1f, 0.3f), CarAssembly.Trim);
        }

        car.Body.AddBox(new Vector3(0f, 0.48f, 0.3f), new Vector3(0.08f, 0.02f, 0.08f), Rgb(1f, 0.85f, 0.1f));
        car.HeadlightPair(0.34f, 0.32f, 1.04f, new Vector3(0.22f, 0.05f, 0.04f));
        foreach (var x in new[] { -0.36f, -0.2f, 0.2f, 0.36f })
        {
            // Four round lamps need cylinders, which TaillightPair cannot make. The turn about x
            // faces them backwards, and at z -1.05 they are half sunk into the tail.
            car.Taillights.AddCylinder(new Vector3(x, 0.44f, -1.05f), 0.055f, 0.03f, Rgb(0.9f, 0.1f, 0.08f), Rotations.AngleAxis(90f, Vector3.UnitX), 12);
        }

        return car.Build(name);
    }

    private static Model ClassicCoupe(string name)
    {
        var silver = Rgb(0.74f, 0.76f, 0.8f);
        var car = new CarAssembly { PaintShininess = 0.9f };
        car.Wheels(0.29f, 0.24f, 0.43f, 0.64f, -0.62f, silver);
        car.Body.AddRoundedBox(new Vector3(0f, 0.4f, 0f), new Vector3(0.96f, 0.38f, 1.96f), 0.17f, silver);

        // Frog-eye wings at the front, and the long rounded fastback over the glass cabin.
        foreach (var x in new[] { -0.33f, 0.33f })
        {
            car.Body.AddSphere(new Vector3(x, 0.54f, 0.6f), new Vector3(0.17f, 0.12f, 0.4f), silver);
            car.Headlights.AddSphere(new Vector3(x, 0.57f, 0.94f), new Vector3(0.09f, 0.09f, 0.05f), Color.White);
        }

        car.Windows.AddSphere(new Vector3(0f, 0.56f, -0.2f), new Vector3(0.41f, 0.4f, 0.7f), CarAssembly.Glass, subdivisions: 3);
        // The painted shell is wider than the glass (0.43 to 0.41) but sits 0.22 further back.
        // Around its own centre it encloses the glass and forms the fastback; further forward the
        // glass is the outer surface and shows as the cabin. Shifting either one along z moves
        // that border.
        car.Body.AddSphere(new Vector3(0f, 0.56f, -0.42f), new Vector3(0.43f, 0.39f, 0.62f), silver, subdivisions: 3);
        car.BumperPair(0.26f, 0.99f, new Vector3(0.8f, 0.06f, 0.04f), CarAssembly.Chrome);
        car.TaillightPair(0.3f, 0.44f, -0.98f, new Vector3(0.12f, 0.05f, 0.04f));
        return car.Build(name);
    }

    private static Model WedgeSupercar(string name)
    {
        var yellow = Rgb(1f, 0.66f, 0.02f);
        var black = Rgb(0.06f, 0.06f, 0.07f);
        var car = new CarAssembly { PaintShininess = 0.85f };
        car.Wheels(0.27f, 0.3f, 0.47f, 0.7f, -0.66f, black);

        // Sharp planes only: a doorstop nose climbing to a flat tail, angular wheel arches.
        car.Body.AddHull(new Vector3[]
        {
            new(-0.52f, 0.14f, -1.04f), new(0.52f, 0.14f, -1.04f), new(-0.5f, 0.56f, -1.0f), new(0.5f, 0.56f, -1.0f),
            new(-0.48f, 0.14f, 1.06f), new(0.48f, 0.14f, 1.06f), new(-0.42f, 0.28f, 1.06f), new(0.42f, 0.28f, 1.06f),
        }, yellow);
        // The third figure is the arch's top height. The body climbs from y 0.28 at the nose to
        // 0.56 at the tail, so it is about 0.33 high at the front axle and 0.51 at the rear, and
        // the rear arches need 0.62 to stand out where 0.52 will do in front.
        foreach (var (x, z, high) in new[] { (-0.39f, 0.7f, 0.52f), (0.39f, 0.7f, 0.52f), (-0.39f, -0.66f, 0.62f), (0.39f, -0.66f, 0.62f) })
        {
            // The top is shorter than the base by 0.12 at each end and its front edge is 0.06
            // lower, so the arch leans with the nose.
            car.Body.AddHull(new Vector3[]
            {
                new(x - 0.15f, 0.3f, z - 0.42f), new(x + 0.15f, 0.3f, z - 0.42f), new(x - 0.13f, high, z - 0.3f), new(x + 0.13f, high, z - 0.3f),
                new(x - 0.15f, 0.3f, z + 0.42f), new(x + 0.15f, 0.3f, z + 0.42f), new(x - 0.13f, high - 0.06f, z + 0.3f), new(x + 0.13f, high - 0.06f, z + 0.3f),
            }, yellow);
        }

        car.Windows.AddHull(new Vector3[]
        {
            new(-0.4f, 0.4f, -0.55f), new(0.4f, 0.4f, -0.55f), new(-0.27f, 0.78f, -0.32f), new(0.27f, 0.78f, -0.32f),
            new(-0.38f, 0.4f, 0.6f), new(0.38f, 0.4f, 0.6f), new(-0.27f, 0.78f, -0.02f), new(0.27f, 0.78f, -0.02f),
        }, CarAssembly.Glass);
        // Covers the hull's flat top, z -0.32 to -0.02, by hand, as no Glasshouse adds a roof
        // here. It is 0.01 wider than the glass on each side.
        car.Body.AddBox(new Vector3(0f, 0.785f, -0.17f), new Vector3(0.56f, 0.02f, 0.3f), yellow);
        // The engine cover starts at z -0.34, and at its top height of 0.72 the glass's sloping
        // back is at about -0.356, so the front edge is buried in the glass and no gap opens
        // behind the cabin.
        car.Body.AddHull(new Vector3[]
        {
            new(-0.34f, 0.5f, -0.98f), new(0.34f, 0.5f, -0.98f), new(-0.32f, 0.6f, -0.96f), new(0.32f, 0.6f, -0.96f),
            new(-0.34f, 0.5f, -0.34f), new(0.34f, 0.5f, -0.34f), new(-0.22f, 0.72f, -0.34f), new(0.22f, 0.72f, -0.34f),
        }, black);
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            car.Body.AddWedge(new Vector3(x, 0.2f, -0.06f), 0.05f, 0.46f, 0.1f, 0.28f, black);
        }

        car.Body.AddBox(new Vector3(0f, 0.24f, -1.04f), new Vector3(0.9f, 0.12f, 0.04f), black);
        // HeadlightPair takes no rotation, so the two tilted lamps are written out singly; keep
        // them mirror images in x.
        car.Headlights.AddBox(new Vector3(-0.3f, 0.292f, 0.93f), new Vector3(0.22f, 0.02f, 0.12f), Color.White, Rotations.AngleAxis(-4f, Vector3.UnitX));
        car.Headlights.AddBox(new Vector3(0.3f, 0.292f, 0.93f), new Vector3(0.22f, 0.02f, 0.12f), Color.White, Rotations.AngleAxis(-4f, Vector3.UnitX));
        car.TaillightPair(0.3f, 0.42f, -1.04f, new Vector3(0.3f, 0.05f, 0.03f));
        return car.Build(name);
    }
}
