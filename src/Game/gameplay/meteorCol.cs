using OrbitRally.Engine.Core;

namespace OrbitRally.Game.Gameplay;

/// <summary>A meteor's reaction to what it hits: the ground starts its burn-out, the car removes it at once.</summary>
public sealed class meteorCol : Component
{
    public SceneObject? fire;
    public SceneObject? smoke;
    public SceneObject? meteor;

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.OtherTag == "Earth")
        {
            StartTask(firestop);
        }

        if (collision.OtherTag == "cars")
        {
            meteor?.Destroy();
        }
    }

    // Every landing burns out this way, so its steps are a static function: nothing new per landing.
    private static Wait? firestop(Component owner, int step)
    {
        var self = (meteorCol)owner;
        switch (step)
        {
            case 0:
                return Wait.ForSeconds(2);
            case 1:
                self.fire?.SetActive(false);
                self.smoke?.SetActive(false);
                return Wait.ForSeconds(110);
            default:
                self.meteor?.Destroy();
                return null;
        }
    }
}
