using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Scenes.Ui;

/// <summary>
/// Shows the player's diamond balance, following every change whoever makes it. The first value
/// shows at once; after that the number counts to each new balance over <see cref="CountSeconds"/>
/// of real time, and a few sparks fly off it, so a purchase or a chest is seen to land.
/// </summary>
public sealed class BalanceDisplay : Component
{
    public const float CountSeconds = 0.5f;

    /// <summary>How far the sparks fly from the number's middle, in reference pixels.</summary>
    public const float SparkReach = 60f;

    public Text? balanceText;

    /// <summary>Small dots that fly out from the number when it changes; hidden otherwise.</summary>
    public Image[] sparks = [];

    public PopAnimation? pop;

    private int shown = int.MinValue;
    private int from;
    private int target = int.MinValue;
    private double changedAt = double.NegativeInfinity;

    /// <summary>The number the text shows now, on its way to the balance.</summary>
    public int Shown => shown;

    protected override void OnFrame()
    {
        if (balanceText is null || SaveManager.Instance is not { } manager)
        {
            return;
        }

        var now = Runtime.Time.RealTime;
        var balance = manager.state.Diamonds;
        if (balance != target)
        {
            from = target == int.MinValue ? balance : shown;
            target = balance;
            if (target != from)
            {
                changedAt = now;
                pop?.Play();
            }
        }

        var t = Math.Clamp((float)((now - changedAt) / CountSeconds), 0f, 1f);
        var value = t >= 1f ? target : (int)MathF.Round(from + (target - from) * (1f - (1f - t) * (1f - t)));
        if (value != shown)
        {
            // Counting shows a new number in every frame for half a second: written, not a new string each.
            shown = value;
            balanceText.SetNumber(shown);
        }

        Sparkle(t);
    }

    private void Sparkle(float t)
    {
        var flying = t < 1f;
        for (var i = 0; i < sparks.Length; i++)
        {
            var spark = sparks[i];
            spark.Enabled = flying;
            if (!flying || balanceText is null)
            {
                continue;
            }

            var angle = i * MathF.Tau / sparks.Length + 0.4f;
            var middle = (balanceText.OffsetMin + balanceText.OffsetMax) / 2f;
            var at = middle + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * SparkReach * t;
            spark.AnchorMin = balanceText.AnchorMin;
            spark.AnchorMax = balanceText.AnchorMax;
            spark.OffsetMin = at - new Vector2(4f);
            spark.OffsetMax = at + new Vector2(4f);
            spark.Color = spark.Color.WithAlpha(1f - t);
        }
    }
}
