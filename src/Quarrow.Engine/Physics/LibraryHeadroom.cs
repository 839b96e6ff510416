using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Keeps the physics library's step buffers ahead of the world they serve. The library sizes them to what a step needs
/// and grows them by a little when a step needs more than ever before: its island by 32 bodies, its contacts and its
/// solver's constraints by an eighth, and a contact is made new whenever more touch at once than ever did. A fight
/// whose crowd creeps upward then reallocates them every few seconds. After a step that came within a quarter of one
/// of them, it is grown to twice what the step used, so its growth takes a few steps in a fight instead of many.
/// Pinned to Aether.Physics2D 2.2.0's fields, as <see cref="BoxReshape"/> is.
/// </summary>
internal sealed class LibraryHeadroom
{
    private const int Least = 32;

    private int contactsMade;

    /// <summary>Grows what the step just taken came close to filling.</summary>
    public void After(World world)
    {
        var bodies = world.BodyList.Count;
        var contacts = world.ContactManager.ContactCount;
        var island = world.Island;
        var islandContacts = IslandContacts(island)?.Length ?? 0;
        if (Near(bodies, island.Bodies?.Length ?? 0) || Near(contacts, islandContacts))
        {
            // Its counts are set again at the start of every step; only the buffers outlive this call.
            island.Reset(Room(bodies, island.Bodies?.Length ?? 0), Room(contacts, islandContacts), world.JointList.Count, world.ContactManager);
        }
        var solver = Solver(island);
        if (Near(contacts, solver._velocityConstraints?.Length ?? 0)) GrowConstraints(solver, Room(contacts, 0));
        if (Near(contacts, contactsMade)) MakeContacts(world.ContactManager, Room(contacts, 0));
    }

    private static bool Near(int used, int size) => used > 0 && used * 4 > size * 3;

    private static int Room(int used, int size) => Math.Max(size, Math.Max(Least, used * 2));

    private static void GrowConstraints(ContactSolver solver, int size)
    {
        var from = solver._velocityConstraints?.Length ?? 0;
        Array.Resize(ref solver._velocityConstraints, size);
        Array.Resize(ref solver._positionConstraints, size);
        for (var i = from; i < size; i++)
        {
            solver._velocityConstraints[i] = new ContactVelocityConstraint();
            solver._positionConstraints[i] = new ContactPositionConstraint();
        }
    }

    /// <summary>Adds contacts to the library's spare ones until as many exist as <paramref name="total"/>.</summary>
    private void MakeContacts(ContactManager manager, int total)
    {
        var head = PoolHead(manager);
        var spare = 0;
        for (var c = head.Next; c != null && c != head; c = c.Next) spare++;
        for (var made = manager.ContactCount + spare; made < total; made++)
        {
            var contact = NewContact(null!, 0, null!, 0);
            SetNext(contact, head.Next);
            SetNext(head, contact);
        }
        contactsMade = Math.Max(total, manager.ContactCount + spare);
    }

    /// <summary>The library's private members this reaches, each with a touch on a scratch world (see <see cref="LibraryFields"/>).</summary>
    internal static IEnumerable<(string Member, Action Touch)> Probes()
    {
        var world = new World();
        return
        [
            ("Island._contacts", () => _ = IslandContacts(world.Island)),
            ("Island._contactSolver", () => _ = Solver(world.Island)),
            ("ContactManager._contactPoolList", () => _ = PoolHead(world.ContactManager)),
            ("Contact(Fixture, int, Fixture, int)", () => SetNext(NewContact(null!, 0, null!, 0), null)),
        ];
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contacts")]
    private static extern ref Contact[]? IslandContacts(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactSolver")]
    private static extern ref ContactSolver Solver(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    private static extern ref ContactListHead PoolHead(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Contact NewContact(Fixture fixtureA, int indexA, Fixture fixtureB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetNext(Contact contact, Contact? next);
}
