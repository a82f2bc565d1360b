using OrbitRally.Engine.Rendering;

namespace OrbitRally.Game.Content;

/// <summary>
/// The fifteen garage cars, in garage order. Each is about 2 units long, faces +z, stands with
/// its wheels (or tracks) on y = 0 and has its roof towards +y. The dearer a car, the more
/// muscle it shows. Models are built on first use and shared afterwards.
/// </summary>
public static partial class CarModels
{
    // Each car's object name (the name its model is built under too) and how it is built, in garage order.
    private static readonly (string Name, Func<string, Model> Build)[] Cars =
    {
        ("cartoonCar", CartoonCar), ("Van", Van), ("greenToon", GreenToon), ("skodaRed", RedHatchback),
        ("blueCar", BlueCar), ("steinMamba", Roadster), ("blueStripCar", StripeCar), ("skoda", FamilyHatchback),
        ("RedFerrari", RedSportsCar), ("racingCarGreen", GreenRacer), ("RacingCar", OrangeRacer), ("porche", ClassicCoupe),
        ("policeCar", PoliceCar), ("lambo", WedgeSupercar), ("Tank", Tank),
    };

    private static readonly Lazy<Model>[] Cache = CreateCache();

    public static int Count => Cars.Length;

    /// <summary>The car's object name in the garage and in the planet scenes.</summary>
    public static string Name(int index) => Cars[CheckIndex(index)].Name;

    /// <summary>The model of the car at a garage position (0 to 14), built once and shared.</summary>
    public static Model Build(int index) => Cache[CheckIndex(index)].Value;

    private static Lazy<Model>[] CreateCache()
    {
        var cache = new Lazy<Model>[Cars.Length];
        for (var i = 0; i < cache.Length; i++)
        {
            var (name, build) = Cars[i];
            cache[i] = new Lazy<Model>(() => build(name));
        }

        return cache;
    }

    private static int CheckIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Cars.Length);
        return index;
    }

    private static Color Rgb(float r, float g, float b) => new(r, g, b);
}
