using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace OrbitRally.Engine.Physics;

/// <summary>Sees every contact Jitter's narrow phase finds: records touching pairs and lets triggers pass through.</summary>
internal sealed class ContactRecorder : INarrowPhaseFilter
{
    // Contacts closer than this count as touching; speculative contacts further apart do not.
    private const float TouchTolerance = 0.01f;

    private readonly PhysicsWorld owner;
    private readonly List<long> pairs = new(PhysicsWorld.ExpectedBodies);
    private readonly Lock gate = new();

    public ContactRecorder(PhysicsWorld owner) => this.owner = owner;

    public List<long> Pairs => pairs;

    public void Clear() => pairs.Clear();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA.RigidBody.Tag is not BodyBinding a || shapeB.RigidBody.Tag is not BodyBinding b || a == b)
        {
            return true;
        }

        var trigger = a.IsTriggerShape(shapeA) || b.IsTriggerShape(shapeB);
        if (penetration >= -TouchTolerance)
        {
            var key = TouchingPairs.PairKey(a.Id, b.Id);
            if (owner.MultiThreaded)
            {
                lock (gate)
                {
                    pairs.Add(key);
                }
            }
            else
            {
                pairs.Add(key);
            }
        }

        return !trigger;
    }
}
