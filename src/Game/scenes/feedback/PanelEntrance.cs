using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Scenes.Feedback;

/// <summary>
/// Brings a panel in instead of flashing it up: each time it is shown it fades in and rises
/// into place over <see cref="Seconds"/> of real time, whatever the game's time scale is.
/// </summary>
public sealed class PanelEntrance : Component
{
    public const float Seconds = 0.3f;

    /// <summary>How far below its place the box starts, in reference pixels.</summary>
    public const float Drop = 40f;

    public UiGroup? group;
    public Widget? box;

    private long lastFrame = long.MinValue;
    private double shownAt;
    private Vector2 restMin;
    private Vector2 restMax;

    protected override void OnSetUp()
    {
        if (box is not null)
        {
            restMin = box.OffsetMin;
            restMax = box.OffsetMax;
        }
    }

    protected override void OnFrame()
    {
        // A gap in the frames this step ran in means the panel was hidden in between: it enters anew.
        var frame = Runtime.Time.FrameCount;
        if (frame != lastFrame + 1)
        {
            shownAt = Runtime.Time.RealTime;
        }

        lastFrame = frame;
        var t = Math.Clamp((float)((Runtime.Time.RealTime - shownAt) / Seconds), 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        if (group is not null)
        {
            group.Alpha = eased;
        }

        if (box is not null)
        {
            var drop = new Vector2(0f, Drop * (1f - eased));
            box.OffsetMin = restMin + drop;
            box.OffsetMax = restMax + drop;
        }
    }
}
