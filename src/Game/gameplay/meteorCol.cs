using OrbitRally.Engine.Core;
using OrbitRally.Engine.Physics;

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
            StartTask(firestop());
        }

        if (collision.OtherTag == "cars")
        {
            meteor?.Destroy();
        }
    }

    private IEnumerator<Wait> firestop()
    {
        yield return Wait.ForSeconds(2);
        fire?.SetActive(false);
        smoke?.SetActive(false);
        yield return Wait.ForSeconds(110);
        meteor?.Destroy();
    }
}
