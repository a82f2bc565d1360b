using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// Room Jitter would otherwise take in the middle of a run. It keeps spent contacts (arbiters)
/// for later use and makes a new one when it has none spare, each time more rocks touch at once
/// than ever before; a new world fills that store up front, through Jitter's own calls, with
/// contacts made between two bodies that are then removed. Jitter's general contact search (a
/// box against a sphere, the car against a rock) makes its working room on a thread the first
/// time it runs there: about 35 KB, once, in the middle of a session. A new world runs one search
/// on its thread as it is made instead. The working lists Jitter offers no way to size are given
/// their room by <see cref="JitterInternals"/>.
/// </summary>
internal static class JitterPools
{
    /// <summary>More than the contacts of a crowd of 150 meteors on a planet.</summary>
    public const int Arbiters = 512;

    // Keys of shapes no body has: the ids Jitter hands out count up from one.
    private const ulong NoShape = ulong.MaxValue - 1;

    public static void Fill(World world)
    {
        KeepSpentContacts(world, Arbiters);
        SearchOnce();
        JitterInternals.MakeRoomInWorkingLists(world, PhysicsWorld.ExpectedBodies);
    }

    /// <summary>The same room, and spent contacts, for a world that is to hold <paramref name="bodies"/> (more than it was made for).</summary>
    public static void MakeRoom(World world, int bodies)
    {
        // All at once, so the world's table of contacts takes room for them all too.
        KeepSpentContacts(world, ContactsFor(bodies));
        JitterInternals.MakeRoomInWorkingLists(world, bodies);
    }

    /// <summary>
    /// The contacts a world of <paramref name="bodies"/> keeps ahead: <see cref="Arbiters"/> for the
    /// bodies a world is made for, and two for each body past them (a rock in a landed crowd
    /// touches the ground and a neighbour or two).
    /// </summary>
    public static int ContactsFor(int bodies) => Arbiters + 2 * Math.Max(0, bodies - PhysicsWorld.ExpectedBodies);

    // Removing a body removes its contacts, and Jitter keeps them for later use.
    private static void KeepSpentContacts(World world, int count)
    {
        var a = world.CreateRigidBody();
        var b = world.CreateRigidBody();
        for (var i = 0; i < count; i++)
        {
            world.GetOrCreateArbiter(NoShape, NoShape - 1 - (ulong)i, a, b, out _);
        }

        world.Remove(a);
        world.Remove(b);
    }

    // Two overlapping spheres: the search's first run on this thread makes its room, later ones none.
    private static void SearchOnce()
    {
        var one = new SphereShape(0.5f);
        var other = new SphereShape(0.5f);
        var turn = JQuaternion.Identity;
        NarrowPhase.Collision(one, other, turn, turn, JVector.Zero, new JVector(0.1f, 0f, 0f), out _, out _, out _, out _);
    }
}
