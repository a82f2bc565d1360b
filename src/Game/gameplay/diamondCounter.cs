using OrbitRally.Engine.Core;
using OrbitRally.Engine.Ui;

namespace OrbitRally.Game.Gameplay;

/// <summary>Counts the diamonds picked up in this run and shows the count.</summary>
public sealed class diamondCounter : Component
{
    public Text? diamondText;

    private int Gems;

    // The count is written into the text's own buffer: a pickup makes no string of its own.
    protected override void OnCreate() => diamondText?.ReserveCharacters(16);

    public void DiamondCounter()
    {
        Gems += 1;
        diamondText?.SetNumber(Gems);
    }
}
