using System.Numerics;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Rendering;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Settings;

namespace OrbitRally.Game.Scenes.Feedback;

/// <summary>
/// Makes a meteor's hit felt: the view jolts for a moment (unless the player asked for less
/// motion), the screen's edges flash red, and the lives number swells. It only watches the
/// lives count; the rules of a hit stay where they are. Its clock is real time, so a pause
/// right after a hit never leaves the screen red.
/// </summary>
public sealed class HitFeedback : Component
{
    public const float ShakeSeconds = 0.25f;

    /// <summary>Largest sideways jolt of the viewpoint, in world units, at the instant of the hit.</summary>
    public const float ShakeReach = 0.3f;

    public const float FlashSeconds = 0.5f;

    /// <summary>Alpha of the red at the screen's edges at the instant of the hit.</summary>
    public const float FlashStrength = 0.6f;

    public car1Destroyed? lives;
    public Camera? view;
    public Vignette? flash;
    public PopAnimation? livesPop;

    private int livesSeen = int.MinValue;
    private double hitAt = double.NegativeInfinity;

    /// <summary>How many hits this run has shown.</summary>
    public int HitsShown { get; private set; }

    // The run's first frame, stamped in the log: what is heard is measured from here.
    protected override void OnSetUp() => Runtime.Log.Log("the run begins");

    protected override void OnFrame()
    {
        if (lives is null)
        {
            return;
        }

        var now = Runtime.Time.RealTime;
        if (lives.lives < livesSeen)
        {
            hitAt = now;
            HitsShown++;
            livesPop?.Play();
            LogHit(now);
        }

        livesSeen = lives.lives;
        var age = (float)(now - hitAt);
        Shake(age);
        if (flash is not null)
        {
            var left = 1f - age / FlashSeconds;
            flash.Color = flash.Color.WithAlpha(left > 0f ? FlashStrength * left * left : 0f);
        }
    }

    private void Shake(float age)
    {
        if (view is null)
        {
            return;
        }

        if (age >= ShakeSeconds || PlayerSettings.Current.ReduceMotion)
        {
            view.ViewOffset = Vector3.Zero;
            return;
        }

        var reach = ShakeReach * (1f - age / ShakeSeconds);
        view.ViewOffset = new Vector3(MathF.Sin(age * 90f), MathF.Sin(age * 67f + 1.3f), 0f) * reach;
    }

    // Every hit says when it showed, the same line as ever, formatted into a buffer on the stack.
    private void LogHit(double now)
    {
        Span<char> line = stackalloc char[64];
        if (line.TryWrite($"hit shown at {now:0.000} s", out var length))
        {
            Runtime.Log.Log(line[..length]);
        }
        else
        {
            Runtime.Log.Log($"hit shown at {now:0.000} s");
        }
    }
}
