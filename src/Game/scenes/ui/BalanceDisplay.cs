using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;
using OrbitRally.Game.Persistence;

namespace OrbitRally.Game.Scenes.Ui;

/// <summary>Shows the player's diamond balance, following every change whoever makes it.</summary>
public sealed class BalanceDisplay : Component
{
    public Text? balanceText;

    private int shown = int.MinValue;

    protected override void OnFrame()
    {
        if (balanceText is null || SaveManager.Instance is not { } manager || manager.state.Diamonds == shown)
        {
            return;
        }

        shown = manager.state.Diamonds;
        balanceText.Content = shown.ToString(CultureInfo.InvariantCulture);
    }
}
