using System.Globalization;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// The run's distance as players read it: one decimal, halves away from zero, then "m".
/// Rounding works on the float's exact value, so 0.35f (really 0.34999…) shows 0.3m and
/// 0.25f shows 0.3m; the invariant culture keeps the separator the same on every machine.
/// </summary>
public static class DistanceText
{
    public static string Format(float metres) => Format("", metres);

    /// <summary>The distance after <paramref name="prefix"/>, built straight into one string.</summary>
    public static string Format(string prefix, float metres) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{Tenths(metres):0.0}m");

    /// <summary>The value as it will be shown, so callers rebuild the text only when it changes.</summary>
    public static double Tenths(float metres) => Math.Round((double)metres, 1, MidpointRounding.AwayFromZero);
}
