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
    private readonly List<(Collider A, Collider B, AContact Contact)> events = new();
    private readonly Dictionary<long, (long A, long B)> keyParts = new();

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
        if (!touching.Contains(key) && begunKeys.Add(key)) events.Add(Ordered(a, b, contact));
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
            if (!touching.Contains(key) && begunKeys.Add(key)) events.Add(Ordered(a, b, c));
        }
        (touching, touchingNow) = (touchingNow, touching);
        if (events.Count == 0) return;
        var batch = events.ToArray();
        events.Clear();
        foreach (var (a, b, contact) in batch) physics.Deliver(a, b, contact);
    }

    public void Forget(Collider c) => touching.RemoveWhere(k => Involves(k, c.ColliderId));

    public void Forget(RigidBody rb)
    {
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>(true)) Forget(c);
    }

    private bool Involves(long key, long id) => keyParts.TryGetValue(key, out var parts) && (parts.A == id || parts.B == id);

    private long Key(Collider a, Collider b)
    {
        long lo = Math.Min(a.ColliderId, b.ColliderId), hi = Math.Max(a.ColliderId, b.ColliderId);
        long key = (lo << 32) ^ hi;
        keyParts.TryAdd(key, (lo, hi));
        return key;
    }

    private static (Collider, Collider, AContact) Ordered(Collider a, Collider b, AContact contact) =>
        a.ColliderId <= b.ColliderId ? (a, b, contact) : (b, a, contact);
}
