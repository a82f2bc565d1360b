namespace OrbitRally.Game.Settings;

/// <summary>The words that name each anti-aliasing mode in the settings file and on the command line.</summary>
public static class AntiAliasingNames
{
    private static readonly (AntiAliasing Mode, string Name)[] Names =
    [
        (AntiAliasing.Auto, "auto"),
        (AntiAliasing.Msaa4x, "msaa4x"),
        (AntiAliasing.EdgeFilter, "edge-filter"),
        (AntiAliasing.Off, "off"),
    ];

    /// <summary>Every name, in the order the modes are declared, for help texts.</summary>
    public static IEnumerable<string> All => Names.Select(n => n.Name);

    public static string Name(AntiAliasing mode) => Array.Find(Names, n => n.Mode == mode).Name ?? "auto";

    /// <summary>The mode a word names (any case), or null for a word that names none.</summary>
    public static AntiAliasing? Parse(string? word)
    {
        foreach (var (mode, name) in Names)
        {
            if (string.Equals(name, word?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                return mode;
            }
        }

        return null;
    }
}
