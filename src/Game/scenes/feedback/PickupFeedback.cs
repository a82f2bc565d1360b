using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Scenes.Feedback;

/// <summary>
/// Answers each diamond picked up: a "+1" rises from the car and fades, and the run's diamond
/// count swells. It notices a pickup by the count's text changing, so it never touches the rule;
/// it watches the text's revision, not its string, which a count written as characters makes
/// only when asked.
/// </summary>
public sealed class PickupFeedback : Component
{
    public const float RiseSeconds = 0.8f;

    /// <summary>How far the "+1" rises, in reference pixels.</summary>
    public const float Rise = 70f;

    public Text? count;
    public PopAnimation? countPop;
    public Text? plusOne;

    private int countSeen;
    private double pickedAt = double.NegativeInfinity;
    private Vector2 restMin;
    private Vector2 restMax;

    protected override void OnSetUp()
    {
        countSeen = count?.Revision ?? 0;
        if (plusOne is not null)
        {
            restMin = plusOne.OffsetMin;
            restMax = plusOne.OffsetMax;
        }
    }

    protected override void OnFrame()
    {
        var now = Runtime.Time.RealTime;
        if (count is not null && count.Revision != countSeen)
        {
            countSeen = count.Revision;
            pickedAt = now;
            countPop?.Play();
            Runtime.Log.Log("pickup shown");
        }

        if (plusOne is null)
        {
            return;
        }

        var t = (float)((now - pickedAt) / RiseSeconds);
        var showing = t is >= 0f and < 1f;
        plusOne.Enabled = showing;
        if (showing)
        {
            var lift = new Vector2(0f, -Rise * t);
            plusOne.OffsetMin = restMin + lift;
            plusOne.OffsetMax = restMax + lift;
            plusOne.Color = plusOne.Color.WithAlpha(1f - t * t);
        }
    }
}
