using System.Globalization;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// The run's distance as players read it: one decimal, halves away from zero, then "m".
/// Rounding works on the float's exact value, so 0.35f (really 0.34999…) shows 0.3m and
/// 0.25f shows 0.3m; the invariant culture keeps the separator the same on every machine.
/// </summary>
public static class DistanceText
{
    // Room for the prefixes the game uses and any float's tenths ("-340282346638528859811704183484516925440.0m").
    private const int MostCharacters = 64;

    /// <summary>Room for every distance a run reaches, prefix and all ("d = 12345.6m").</summary>
    public const int UsualCharacters = 16;

    public static string Format(float metres) => Format("", metres);

    /// <summary>The distance after <paramref name="prefix"/>.</summary>
    public static string Format(string prefix, float metres) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{Tenths(metres):0.0}m");

    /// <summary>
    /// Shows the distance after <paramref name="prefix"/> on <paramref name="text"/>, written into
    /// the text's own buffer: a counter showing a new tenth ten times a second makes no new string.
    /// </summary>
    public static void Show(Text text, string prefix, float metres)
    {
        Span<char> buffer = stackalloc char[MostCharacters];
        if (TryWrite(buffer, prefix, metres, out var length))
        {
            text.SetCharacters(buffer[..length]);
        }
        else
        {
            text.Content = Format(prefix, metres);
        }
    }

    /// <summary>The value as it will be shown, so callers rebuild the text only when it changes.</summary>
    public static double Tenths(float metres) => Math.Round((double)metres, 1, MidpointRounding.AwayFromZero);

    private static bool TryWrite(Span<char> buffer, string prefix, float metres, out int length)
    {
        length = 0;
        if (!prefix.AsSpan().TryCopyTo(buffer)
            || !Tenths(metres).TryFormat(buffer[prefix.Length..], out var digits, "0.0", CultureInfo.InvariantCulture)
            || prefix.Length + digits >= buffer.Length)
        {
            return false;
        }

        length = prefix.Length + digits;
        buffer[length++] = 'm';
        return true;
    }
}
