/*
 * Builds the models of five small cars, one private method to a car. Each method opens a fresh
 * CarAssembly, drops shapes into its body, window and lamp builders, and ends with Build, which
 * turns the filled builders into the named parts of one Model, so calls share no state. The ground
 * is at y = 0, the nose points to +z and the car's middle is at x = 0. Wheels may be called only
 * once per assembly, since Build has names for just four wheel centres.
 */
using System.Numerics;
using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

// The cheap end of the garage: round, friendly town cars.
public static partial class CarModels
{
    private static Model CartoonCar(string name)
    {
        var pink = Rgb(1f, 0.36f, 0.66f);
        var car = new CarAssembly();
        // At half-track 0.5 and width 0.28 the tyres reach x = 0.64 while the body ends at 0.51,
        // so they stand out 0.13 on each side.
        car.Wheels(0.36f, 0.28f, 0.5f, 0.58f, -0.58f, Rgb(1f, 0.85f, 0.2f));
        car.Body.AddRoundedBox(new Vector3(0f, 0.56f, 0f), new Vector3(1.02f, 0.52f, 1.78f), 0.24f, pink);
        // The glass spans y 0.70 to 1.20 and the body's top is at 0.82, so the cabin's rounded
        // lower edge stays buried in the paint.
        car.Windows.AddRoundedBox(new Vector3(0f, 0.95f, -0.12f), new Vector3(0.86f, 0.5f, 1.02f), 0.22f, CarAssembly.Glass);
        car.Body.AddRoundedBox(new Vector3(0f, 1.2f, -0.12f), new Vector3(0.9f, 0.12f, 1.04f), 0.06f, pink);
        car.Body.AddRoundedBox(new Vector3(0f, 0.38f, 0.88f), new Vector3(0.96f, 0.16f, 0.14f), 0.07f, Color.White);
        car.Body.AddRoundedBox(new Vector3(0f, 0.38f, -0.88f), new Vector3(0.96f, 0.16f, 0.14f), 0.07f, Color.White);

        // Round lamps set high on the nose read as a pair of eyes.
        foreach (var x in new[] { -0.28f, 0.28f })
        {
            // These go straight into Headlights because HeadlightPair only makes boxes; Build
            // gives them the same glow either way.
            car.Headlights.AddSphere(new Vector3(x, 0.66f, 0.86f), new Vector3(0.13f, 0.13f, 0.07f), Color.White);
        }

        car.TaillightPair(0.34f, 0.62f, -0.9f, new Vector3(0.14f, 0.1f, 0.04f));
        return car.Build(name);
    }

    private static Model GreenToon(string name)
    {
        var lime = Rgb(0.42f, 0.86f, 0.18f);
        var car = new CarAssembly();
        car.Wheels(0.3f, 0.26f, 0.46f, 0.62f, -0.6f, Rgb(0.95f, 0.95f, 0.95f));
        car.Body.AddRoundedBox(new Vector3(0f, 0.46f, 0.02f), new Vector3(1f, 0.42f, 1.92f), 0.18f, lime);
        car.Body.AddRoundedBox(new Vector3(0f, 0.66f, 0.5f), new Vector3(0.62f, 0.12f, 0.8f), 0.06f, lime);
        car.Windows.AddRoundedBox(new Vector3(0f, 0.82f, -0.28f), new Vector3(0.84f, 0.44f, 0.96f), 0.18f, CarAssembly.Glass);
        car.Body.AddRoundedBox(new Vector3(0f, 1.04f, -0.28f), new Vector3(0.88f, 0.1f, 0.98f), 0.05f, Color.White);
        // Reaches z = 1.00, just 0.02 beyond the nose face at 0.98 (body centre 0.02 plus half of
        // 1.92).
        car.Body.AddRoundedBox(new Vector3(0f, 0.32f, 0.95f), new Vector3(0.7f, 0.14f, 0.1f), 0.05f, CarAssembly.Trim);
        foreach (var x in new[] { -0.32f, 0.32f })
        {
            car.Headlights.AddSphere(new Vector3(x, 0.52f, 0.93f), new Vector3(0.1f, 0.1f, 0.06f), Color.White);
        }

        car.TaillightPair(0.36f, 0.52f, -0.95f, new Vector3(0.16f, 0.08f, 0.04f));
        return car.Build(name);
    }

    private static Model RedHatchback(string name)
    {
        var red = Rgb(0.74f, 0.07f, 0.12f);
        var car = new CarAssembly();
        car.Wheels(0.28f, 0.22f, 0.42f, 0.58f, -0.6f, CarAssembly.Chrome);
        car.Body.AddWedge(new Vector3(0f, 0.2f, 0f), 0.94f, 1.84f, 0.34f, 0.42f, red);
        // The base runs from z -0.9 to 0.3. The top is 0.72 as long and shifted by -0.15, so it
        // runs from -0.882 to -0.018: the rear window is almost upright and the windscreen slopes
        // back by about 0.32.
        car.Glasshouse(new Vector3(0f, 0.78f, -0.3f), new Vector3(0.88f, 0.46f, 1.2f), new Vector2(0.86f, 0.72f), -0.15f, red);
        car.BumperPair(0.27f, 0.93f, new Vector3(0.9f, 0.12f, 0.06f), CarAssembly.Trim);
        car.HeadlightPair(0.32f, 0.46f, 0.92f, new Vector3(0.2f, 0.08f, 0.04f));
        // The lamp pairs mirror x only, so a tail lamp needs its negative z written out;
        // BumperPair mirrors z itself.
        car.TaillightPair(0.36f, 0.52f, -0.93f, new Vector3(0.14f, 0.12f, 0.04f));
        return car.Build(name);
    }

    private static Model BlueCar(string name)
    {
        var blue = Rgb(0.28f, 0.56f, 0.96f);
        var car = new CarAssembly();
        car.Wheels(0.29f, 0.22f, 0.43f, 0.64f, -0.64f, CarAssembly.Chrome);
        car.Body.AddWedge(new Vector3(0f, 0.2f, 0f), 0.96f, 2f, 0.34f, 0.4f, blue);
        // The glass base ends at z -0.63 and the body at -1, which leaves 0.37 of boot behind the
        // cabin.
        car.Glasshouse(new Vector3(0f, 0.76f, -0.12f), new Vector3(0.88f, 0.4f, 1.02f), new Vector2(0.86f, 0.58f), -0.04f, blue);
        car.BumperPair(0.27f, 1.01f, new Vector3(0.94f, 0.1f, 0.06f), CarAssembly.Chrome);
        car.HeadlightPair(0.33f, 0.46f, 1f, new Vector3(0.22f, 0.08f, 0.04f));
        car.TaillightPair(0.34f, 0.5f, -1f, new Vector3(0.22f, 0.08f, 0.04f));
        return car.Build(name);
    }

    private static Model FamilyHatchback(string name)
    {
        var plum = Rgb(0.46f, 0.16f, 0.5f);
        var car = new CarAssembly();
        car.Wheels(0.3f, 0.24f, 0.44f, 0.66f, -0.64f, CarAssembly.Chrome);
        car.Body.AddWedge(new Vector3(0f, 0.22f, 0f), 1f, 2.04f, 0.36f, 0.46f, plum);
        car.Glasshouse(new Vector3(0f, 0.88f, -0.28f), new Vector3(0.92f, 0.56f, 1.46f), new Vector2(0.88f, 0.8f), -0.12f, plum);

        // Roof rails: the family car carries the holiday luggage.
        foreach (var x in new[] { -0.34f, 0.34f })
        {
            // Centred on z -0.4 like the roof plate (cabin centre -0.28 plus top shift -0.12), and
            // shorter than the plate's 1.188, so the rails do not overhang. Move them whenever the
            // cabin moves.
            car.Body.AddBox(new Vector3(x, 1.235f, -0.4f), new Vector3(0.05f, 0.05f, 1.05f), CarAssembly.Chrome);
        }

        car.BumperPair(0.3f, 1.03f, new Vector3(0.96f, 0.14f, 0.06f), CarAssembly.Trim);
        car.HeadlightPair(0.33f, 0.5f, 1.02f, new Vector3(0.22f, 0.1f, 0.04f));
        car.TaillightPair(0.4f, 0.6f, -1.03f, new Vector3(0.12f, 0.2f, 0.04f));
        return car.Build(name);
    }
}
