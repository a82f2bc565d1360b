using System.Globalization;

namespace OrbitRally.Game.Gameplay;

/// <summary>
/// The run's distance as players read it: one decimal, halves away from zero, then "m".
/// Rounding works on the float's exact value, so 0.35f (really 0.34999…) shows 0.3m and
/// 0.25f shows 0.3m; the invariant culture keeps the separator the same on every machine.
/// </summary>
public static class DistanceText
{
    // A run's counter shows a new tenth ten times a second. The texts of each stretch of 100 m are
    // made together the first time the stretch is reached and kept, so the HUD does not make a
    // new string every tenth of a second while a run goes on.
    private const int TenthsPerBlock = 1000;
    private const int Blocks = 100;

    private static readonly PrefixCache Plain = new("");
    private static readonly PrefixCache Best = new("d = ");

    public static string Format(float metres) => Plain.Get(metres);

    /// <summary>The distance after <paramref name="prefix"/>.</summary>
    public static string Format(string prefix, float metres) => prefix switch
    {
        "" => Plain.Get(metres),
        "d = " => Best.Get(metres),
        _ => Build(prefix, Tenths(metres)),
    };

    /// <summary>The value as it will be shown, so callers rebuild the text only when it changes.</summary>
    public static double Tenths(float metres) => Math.Round((double)metres, 1, MidpointRounding.AwayFromZero);

    private static string Build(string prefix, double tenths) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{tenths:0.0}m");

    private sealed class PrefixCache(string prefix)
    {
        private readonly string?[][] blocks = new string?[Blocks][];

        public string Get(float metres)
        {
            var tenths = Tenths(metres);
            var index = tenths * 10.0;
            if (!(index >= 0.0) || index >= (double)TenthsPerBlock * Blocks)
            {
                return Build(prefix, tenths);
            }

            var whole = (int)Math.Round(index);
            var block = blocks[whole / TenthsPerBlock] ??= Fill(whole / TenthsPerBlock);
            return block[whole % TenthsPerBlock]!;
        }

        private string?[] Fill(int block)
        {
            var texts = new string?[TenthsPerBlock];
            for (var i = 0; i < TenthsPerBlock; i++)
            {
                texts[i] = Build(prefix, (block * TenthsPerBlock + i) / 10.0);
            }

            return texts;
        }
    }
}
