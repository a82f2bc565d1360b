using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Scenes.Ui;

/// <summary>
/// Beside a balance that shows each new value the frame it changes, a tag with the change
/// ("−49", "+50") that pops and fades over <see cref="ShowSeconds"/> of real time, so a purchase
/// is seen to land while the number itself is never behind.
/// </summary>
public sealed class BalanceChangeTag : Component
{
    public const float ShowSeconds = 1.2f;

    public Text? tag;

    public PopAnimation? pop;

    private int last = int.MinValue;
    private double changedAt = double.NegativeInfinity;

    protected override void OnSetUp()
    {
        tag?.ReserveCharacters(12);
        Fade(0f);
    }

    protected override void OnFrame()
    {
        if (tag is null || SaveManager.Instance is not { } manager)
        {
            return;
        }

        var balance = manager.state.Diamonds;
        var now = Runtime.Time.RealTime;
        if (last != int.MinValue && balance != last)
        {
            Span<char> shown = stackalloc char[12];
            var change = (long)balance - last;
            shown[0] = change < 0 ? '−' : '+';
            Math.Abs(change).TryFormat(shown[1..], out var length, provider: System.Globalization.CultureInfo.InvariantCulture);
            tag.SetCharacters(shown[..(length + 1)]);
            changedAt = now;
            pop?.Play();
        }

        last = balance;
        var t = (float)((now - changedAt) / ShowSeconds);
        Fade(t >= 1f ? 0f : 1f - t * t);
    }

    private void Fade(float alpha)
    {
        if (tag is not null && tag.Color.A != alpha)
        {
            tag.Color = tag.Color.WithAlpha(alpha);
        }
    }
}
