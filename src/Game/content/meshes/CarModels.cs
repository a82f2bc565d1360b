using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

/// <summary>
/// The fifteen garage cars, in garage order. Each is about 2 units long, faces +z, stands with
/// its wheels (or tracks) on y = 0 and has its roof towards +y. The dearer a car, the more
/// muscle it shows. Models are built on first use and shared afterwards.
/// </summary>
public static partial class CarModels
{
    private static readonly string[] Names =
    {
        "cartoonCar", "Van", "greenToon", "skodaRed", "blueCar", "steinMamba", "blueStripCar", "skoda",
        "RedFerrari", "racingCarGreen", "RacingCar", "porche", "policeCar", "lambo", "Tank",
    };

    private static readonly Func<Model>[] Builders =
    {
        CartoonCar, Van, GreenToon, RedHatchback, BlueCar, Roadster, StripeCar, FamilyHatchback,
        RedSportsCar, GreenRacer, OrangeRacer, ClassicCoupe, PoliceCar, WedgeSupercar, Tank,
    };

    private static readonly Lazy<Model>[] Cache = CreateCache();

    public static int Count => Names.Length;

    /// <summary>The car's object name in the garage and in the planet scenes.</summary>
    public static string Name(int index) => Names[CheckIndex(index)];

    /// <summary>The model of the car at a garage position (0 to 14), built once and shared.</summary>
    public static Model Build(int index) => Cache[CheckIndex(index)].Value;

    private static Lazy<Model>[] CreateCache()
    {
        var cache = new Lazy<Model>[Builders.Length];
        for (var i = 0; i < cache.Length; i++)
        {
            cache[i] = new Lazy<Model>(Builders[i]);
        }

        return cache;
    }

    private static int CheckIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Names.Length);
        return index;
    }

    private static Color Rgb(float r, float g, float b) => new(r, g, b);
}
