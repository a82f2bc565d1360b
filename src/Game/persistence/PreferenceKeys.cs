namespace OrbitRally.Game.Persistence;

/// <summary>
/// Every key the game keeps in the preferences store. Writers and readers use these names only,
/// so a key is spelled the same way everywhere.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>Text: the save record as XML.</summary>
    public const string Save = "save";

    /// <summary>Integer: position of the current car in the garage's list (0 to 14).</summary>
    public const string CharacterSelected = "characterSelected";

    /// <summary>Float, metres: best distance on Earth.</summary>
    public const string BestOnEarth = "BestOnEarth";

    /// <summary>Float, metres: best distance on the Moon.</summary>
    public const string BestOnMoon = "BestOnMoon";

    /// <summary>Float, metres: best distance on Neptune.</summary>
    public const string BestOnNeptune = "BestOnNeptune";

    /// <summary>Float, metres: best distance on Mars.</summary>
    public const string BestOnMars = "BestOnMars";

    /// <summary>Float, metres: best distance on Venus.</summary>
    public const string BestOnVenus = "BestOnVenus";

    /// <summary>Float, metres: best distance on Jupiter.</summary>
    public const string BestOnJupiter = "BestOnJupiter";

    /// <summary>Text: wall-clock ticks (unsigned 64-bit decimal) of the last free-chest opening; read with default "0".</summary>
    public const string LastDiamondOpen = "lastDiamondOpen";
}
