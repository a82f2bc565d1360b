using Jitter2;
using Jitter2.Collision.Shapes;
using OrbitRally.Engine.Core;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// Jitter bodies and shapes kept for later objects rather than removed: Jitter has no way to take
/// a removed body back, and a new one costs its objects every time a rock falls. A kept body or
/// shape takes the ids a new one would take where it serves, so Jitter sees the new body it
/// would have made, and a seeded run plays the same with or without them.
/// </summary>
internal sealed class BodyParking
{
    // Shapes kept from parked bodies that a later life of another kind did not take.
    private const int LooseShapes = 64;

    // A run's car parks a box body that a later car rarely takes; a few cars' worth.
    private const int LooseShapesOfEachKind = 4;

    private readonly PhysicsWorld physics;
    private readonly World world;
    private readonly List<Collider> colliderScratch = new();
    private readonly Queue<BodyBinding> parked = new();
    // Bodies made ahead for a long run's objects past what the parked queue can give, by template:
    // one is taken only where a new body would be made, and takes the ids that body would take, so
    // the queue serves the same bodies to the same objects as without them.
    private readonly Dictionary<string, Stack<BodyBinding>> spareBodies = new();
    private readonly List<RigidBodyShape> looseShapes = new(LooseShapes);
    private BodyBinding? parkedGround;

    public BodyParking(PhysicsWorld physics, World world)
    {
        this.physics = physics;
        this.world = world;

        // A few loose shapes of each collider kind from the start: a body that finds another
        // kind's spare on its parked body (a run's car, on a rock's) takes one rather than a new
        // one, until the spares it leaves come round. Ids only count on, so making them here
        // moves no order.
        for (var i = 0; i < LooseShapesOfEachKind; i++)
        {
            KeepLooseShape(new SphereShape(1f));
            KeepLooseShape(new BoxShape(1f));
            KeepLooseShape(new CapsuleShape(1f, 1f));
        }
    }

    /// <summary>
    /// Parks a removed binding's Jitter body for a later object, or takes it out of the world.
    /// A rigid body's is always parked; so is one fixed body at a time: each run's planet goes as
    /// the next one comes, and its ids are renewed as it serves again.
    /// </summary>
    public void ParkOrRemove(BodyBinding binding)
    {
        if ((binding.Rigid is not null || (parkedGround is null && JitterInternals.CanRenewIds)) && binding.TryPark())
        {
            if (binding.Rigid is null)
            {
                parkedGround = binding;
            }
            else
            {
                binding.ParkedInStep = physics.StepNumber;
                parked.Enqueue(binding);
            }
        }
        else
        {
            world.Remove(binding.Body);
            physics.Ground.TakeBack(binding);
        }
    }

    /// <summary>
    /// Keeps a shape no body holds for a later collider of its kind, unless enough are kept (it
    /// is then let go). Only where a kept shape can take a new shape's id.
    /// </summary>
    public void KeepLooseShape(RigidBodyShape shape)
    {
        if (looseShapes.Count < LooseShapes && JitterInternals.CanRenewIds)
        {
            looseShapes.Add(shape);
        }
    }

    /// <summary>
    /// A kept shape made into the one <paramref name="collider"/> would make now, with the id a
    /// new shape would take now (Jitter orders contacts by shape ids), or null when none is of its kind.
    /// </summary>
    public RigidBodyShape? TakeLooseShape(Collider collider)
    {
        for (var i = looseShapes.Count - 1; i >= 0; i--)
        {
            var shape = looseShapes[i];
            if (collider.TryReshape(shape, collider.Transform.LossyScale))
            {
                looseShapes.RemoveAt(i);
                JitterInternals.RenewId(shape);
                return shape;
            }
        }

        return null;
    }

    /// <summary>
    /// Parks <paramref name="count"/> new Jitter bodies now, with shapes of the kinds
    /// <paramref name="template"/> has, for the rigid bodies of its clones to come.
    /// </summary>
    public void ReserveBodies(SceneObject template, int count)
    {
        for (var i = 0; i < count; i++)
        {
            parked.Enqueue(BodyBinding.Reserve(physics, template, colliderScratch));
        }
    }

    /// <summary>
    /// Makes new Jitter bodies, parked apart from the queue, until <paramref name="count"/> wait
    /// for clones of <paramref name="template"/> that find the queue empty.
    /// Only where a kept body can take a new body's ids.
    /// </summary>
    public void ReserveSpareBodies(SceneObject template, int count)
    {
        if (!JitterInternals.CanRenewIds || count <= 0)
        {
            return;
        }

        if (!spareBodies.TryGetValue(template.Name, out var spares))
        {
            spares = new Stack<BodyBinding>(count);
            spareBodies.Add(template.Name, spares);
        }

        while (spares.Count < count)
        {
            var spare = BodyBinding.Reserve(physics, template, colliderScratch);
            spare.RenewsIds = true;
            spares.Push(spare);
        }
    }

    /// <summary>A spare body made for clones of <paramref name="owner"/>'s template, or null.</summary>
    public BodyBinding? TakeSpare(SceneObject owner)
    {
        if (spareBodies.Count == 0 || owner.ClonedBy is not { } map || !spareBodies.TryGetValue(map.Template.Name, out var spares))
        {
            return null;
        }

        return spares.TryPop(out var spare) ? spare : null;
    }

    /// <summary>The fixed body kept from the last one removed, or null.</summary>
    public BodyBinding? TakeParkedGround()
    {
        var ground = parkedGround;
        parkedGround = null;
        return ground;
    }

    /// <summary>
    /// The longest-parked binding, once a whole step has passed since it was parked (by then no
    /// list of this world still holds it from its last life), or null.
    /// </summary>
    public BodyBinding? TakeParked()
    {
        var stepNumber = physics.StepNumber;
        if (!parked.TryPeek(out var oldest) || oldest.ParkedInStep >= stepNumber)
        {
            return null;
        }

        parked.Dequeue();
        if (oldest.Body.IsActive)
        {
            // Woken after it was put to sleep (a wake already due when it was parked): asleep
            // again, and back in the queue.
            world.ForceSleepIsland(oldest.Body.Island);
            oldest.ParkedInStep = stepNumber;
            parked.Enqueue(oldest);
            return null;
        }

        return oldest;
    }
}
