using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Slimeherd.Engine.Physics;

/// <summary>
/// Turns the library's contact callbacks, which repeat (per fixture, per step while rebuilt), into one
/// begin event per pair of colliders when they start touching.
/// </summary>
internal sealed class ContactTracker
{
    private readonly World world;
    private HashSet<long> touching = new();
    private HashSet<long> touchingNow = new();
    private readonly HashSet<long> begunKeys = new();
    private List<(Collider A, Collider B, AContact Contact)> events = new();
    private List<(Collider A, Collider B, AContact Contact)> delivering = new();

    /// <summary>
    /// Colliders removed since the touching set was last rebuilt: their pairs count as not touching, so a
    /// collider that comes back begins its contacts anew. Cheaper than sweeping the set on every removal.
    /// </summary>
    private readonly HashSet<long> forgotten = new();

    public ContactTracker(World world)
    {
        this.world = world;
        world.ContactManager.BeginContact += OnBegin;
    }

    public void BeginStep()
    {
        events.Clear();
        begunKeys.Clear();
    }

    private bool OnBegin(AContact contact)
    {
        if (contact.FixtureA?.Tag is not Collider a || contact.FixtureB?.Tag is not Collider b || a == b) return true;
        long key = Key(a, b);
        if (!WasTouching(key, a, b) && begunKeys.Add(key)) events.Add(Ordered(a, b, contact));
        return true;
    }

    public void EndStep(PhysicsWorld physics)
    {
        touchingNow.Clear();
        var head = world.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA?.Tag is not Collider a || c.FixtureB?.Tag is not Collider b || a == b) continue;
            long key = Key(a, b);
            if (!touchingNow.Add(key)) continue;
            if (!WasTouching(key, a, b) && begunKeys.Add(key)) events.Add(Ordered(a, b, c));
        }
        (touching, touchingNow) = (touchingNow, touching);
        forgotten.Clear();
        if (events.Count == 0) return;
        (events, delivering) = (delivering, events);
        events.Clear();
        for (int i = 0; i < delivering.Count; i++)
        {
            var (a, b, contact) = delivering[i];
            physics.Deliver(a, b, contact);
        }
        delivering.Clear();
    }

    public void Forget(Collider c) => forgotten.Add(c.ColliderId);

    private bool WasTouching(long key, Collider a, Collider b) =>
        touching.Contains(key) && (forgotten.Count == 0 || (!forgotten.Contains(a.ColliderId) && !forgotten.Contains(b.ColliderId)));

    private static long Key(Collider a, Collider b)
    {
        long lo = Math.Min(a.ColliderId, b.ColliderId), hi = Math.Max(a.ColliderId, b.ColliderId);
        return (lo << 32) ^ hi;
    }

    private static (Collider, Collider, AContact) Ordered(Collider a, Collider b, AContact contact) =>
        a.ColliderId <= b.ColliderId ? (a, b, contact) : (b, a, contact);
}
