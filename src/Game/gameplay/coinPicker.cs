using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Gameplay;

/// <summary>A diamond: the car touching it banks one diamond at once, with a chime.</summary>
public sealed class coinPicker : Component
{
    // The counter is looked up at each pickup; its list is made as the diamond is, not at the first pickup.
    protected override void OnCreate() => Runtime.PrepareLookup<diamondCounter>();

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.OtherTag != "cars")
        {
            return;
        }

        SceneServices.AddDiamonds(this, 1);
        Object.Destroy();
        SceneServices.Play(this, "collectSound");
        diamondsCollceted();
    }

    private void diamondsCollceted()
    {
        if (Runtime.FindFirst<diamondCounter>() is { } counter)
        {
            counter.DiamondCounter();
        }
        else
        {
            Runtime.Log.Warning("No diamond counter in the scene; the pickup was banked but not shown.");
        }
    }
}
