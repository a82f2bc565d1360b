using OrbitRally.Game.Settings;

namespace OrbitRally.Desktop.Rendering;

/// <summary>The render scale a frame is drawn at: the player's (or the command line's) choice, or Auto's from the frames shown.</summary>
internal sealed class RenderScaleChoice
{
    // Auto's floor: a graphics card never needs less than half; a software renderer may go to a quarter.
    private const float LowestOnACard = 0.5f;
    private const float LowestInSoftware = 0.25f;

    private readonly int? forced;
    private readonly AutoRenderScale auto;

    /// <param name="forced">The command line's percent for this start (0 for Auto), or null to follow the setting.</param>
    public RenderScaleChoice(int? forced, bool softwareRenderer)
    {
        this.forced = forced;
        auto = new AutoRenderScale(softwareRenderer ? LowestInSoftware : LowestOnACard);
    }

    private int? Chosen => forced is { } percent ? (percent == 0 ? null : percent) : PlayerSettings.Current.RenderScale;

    /// <summary>The share of the window's width and height the 3D view is drawn at now.</summary>
    public float Scale => Chosen is { } percent ? percent / 100f : auto.Scale;

    public RenderScaleReport Report => new((int)MathF.Round(Scale * 100f), Chosen is null);

    /// <summary>After each frame shown; Auto follows it only while Auto is chosen.</summary>
    public void FrameShown(double frameMs)
    {
        if (Chosen is null)
        {
            auto.Add(frameMs);
        }
    }
}

/// <summary>The render scale a run ended at, for the frame report.</summary>
internal readonly record struct RenderScaleReport(int Percent, bool Auto);
