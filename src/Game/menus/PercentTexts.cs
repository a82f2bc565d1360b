using System.Globalization;

namespace OrbitRally.Game.Menus;

/// <summary>The texts "0%" to "100%", made once so a running load builds no strings.</summary>
public static class PercentTexts
{
    private static readonly string[] Texts = Build();

    /// <summary>The text for a whole percentage; values outside 0..100 are clamped.</summary>
    public static string For(int percent) => Texts[Math.Clamp(percent, 0, 100)];

    private static string[] Build()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }
}
