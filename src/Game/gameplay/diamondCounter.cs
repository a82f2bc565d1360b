using System.Globalization;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Gameplay;

/// <summary>Counts the diamonds picked up in this run and shows the count.</summary>
public sealed class diamondCounter : Component
{
    public Text? diamondText;

    private int Gems;

    public void DiamondCounter()
    {
        Gems += 1;
        if (diamondText is not null)
        {
            diamondText.Content = Gems.ToString(CultureInfo.InvariantCulture);
        }
    }
}
