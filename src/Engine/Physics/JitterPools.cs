using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace OrbitRally.Engine.Physics;

/// <summary>
/// Room Jitter would otherwise take in the middle of a run. It keeps spent contacts (arbiters)
/// for later use and makes a new one when it has none spare, each time more rocks touch at once
/// than ever before; a new world fills that store up front, through Jitter's own calls, with
/// contacts made between two bodies that are then removed.
/// </summary>
internal static class JitterPools
{
    /// <summary>More than the contacts of a crowd of 150 meteors on a planet.</summary>
    public const int Arbiters = 512;

    // Keys of shapes no body has: the ids Jitter hands out count up from one.
    private const ulong NoShape = ulong.MaxValue - 1;

    /// <summary>Contacts a body made ahead of time has room for: the planet and a rock or two.</summary>
    private const int FirstContacts = 4;

    // The set of a body's contacts starts empty and takes room at its first contact. Jitter
    // offers no way to give it room, so a body made ahead gets it here, or goes without if this
    // Jitter keeps its contacts some other way.
    private static readonly FieldInfo? ContactsField = typeof(JRigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic);

    public static void Fill(World world)
    {
        var a = world.CreateRigidBody();
        var b = world.CreateRigidBody();
        for (var i = 0; i < Arbiters; i++)
        {
            world.GetOrCreateArbiter(NoShape, NoShape - 1 - (ulong)i, a, b, out _);
        }

        // Removing a body removes its contacts, and Jitter keeps them for later use.
        world.Remove(a);
        world.Remove(b);
    }

    /// <summary>Gives a new body's set of contacts room for its first few.</summary>
    public static void MakeRoomForContacts(JRigidBody body)
    {
        if (ContactsField?.GetValue(body) is HashSet<Arbiter> contacts)
        {
            contacts.EnsureCapacity(FirstContacts);
        }
    }
}
