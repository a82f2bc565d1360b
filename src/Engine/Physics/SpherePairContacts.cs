using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// Finds the contact of two plain spheres in closed form before Jitter's general narrow phase
/// sees the pair. Every meteor resting on a planet is such a pair, and the general search
/// spends most of a physics step on them when a hundred or more lie on the ground; the
/// closed form gives the same single contact point. Every other pair goes on to Jitter.
/// </summary>
internal sealed class SpherePairContacts : IBroadPhaseFilter
{
    private readonly World world;

    public SpherePairContacts(World world) => this.world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Exact type: a sphere placed off its body's centre comes wrapped and goes the general way.
        if (proxyA is not RigidBodyShape sA || proxyB is not RigidBodyShape sB
            || sA.GetType() != typeof(SphereShape) || sB.GetType() != typeof(SphereShape))
        {
            return true;
        }

        // Jitter orders each pair by shape id; the contact keeps that order so its arbiter is the same.
        if (sB.ShapeId < sA.ShapeId)
        {
            (sA, sB) = (sB, sA);
        }

        var bodyA = sA.RigidBody;
        var bodyB = sB.RigidBody;
        if (bodyA.EnableCcd || bodyB.EnableCcd)
        {
            return true;
        }

        if ((!bodyA.IsActive && !bodyB.IsActive) || (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        var radiusA = ((SphereShape)sA).Radius;
        var radiusB = ((SphereShape)sB).Radius;
        var between = bodyB.Position - bodyA.Position;
        var distanceSquared = between.LengthSquared();
        var reach = radiusA + radiusB;
        if (distanceSquared > reach * reach)
        {
            return false;
        }

        // Concentric spheres have no direction to part in; the general search settles those.
        var distance = MathF.Sqrt(distanceSquared);
        if (distance < 1e-6f)
        {
            return true;
        }

        // The normal runs from A to B: the contact pushes B along it and A against it.
        var normal = between * (1f / distance);
        var pointA = bodyA.Position + normal * radiusA;
        var pointB = bodyB.Position - normal * radiusB;
        var penetration = reach - distance;
        if (world.NarrowPhaseFilter is { } filter && !filter.Filter(sA, sB, ref pointA, ref pointB, ref normal, ref penetration))
        {
            return false;
        }

        world.RegisterContact(sA.ShapeId, sB.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        return false;
    }
}
