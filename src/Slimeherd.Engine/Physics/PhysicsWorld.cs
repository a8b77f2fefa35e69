using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Slimeherd.Engine.Core;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Slimeherd.Engine.Physics;

/// <summary>
/// The 2D physics of a runtime over Aether.Physics2D: one step a tick, transforms kept in step with
/// bodies, contact-begin and trigger-enter delivered after each step, ray casts and circle overlap tests.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;
    private World world = new(AVector2.Zero);
    private readonly OrderedSet<RigidBody> bodies = new();
    private readonly OrderedSet<Collider> colliders = new();
    private readonly HashSet<Collider> rebuildQueue = new();
    private readonly List<Collider> rebuildOrder = new();
    private readonly List<Joint> joints = new();
    private readonly List<RigidBody> clearAfterStep = new();
    private readonly bool[] layerCollides = new bool[32 * 32];
    private readonly List<Shape> shapeBuffer = new();
    private readonly List<Collider> removalBuffer = new();
    private ContactTracker contacts;
    private long syncedEpoch = -1;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        Array.Fill(layerCollides, true);
        contacts = new ContactTracker(world);
    }

    public int BodyCount => bodies.Count;

    public int StepsTaken { get; private set; }

    internal World World => world;

    /// <summary>Called just before and just after the library steps the world, so a benchmark can time its share.</summary>
    internal Action? LibraryStepStarting { get; set; }

    internal Action? LibraryStepEnded { get; set; }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch each other.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (layerCollides[a * 32 + b] == collide && layerCollides[b * 32 + a] == collide) return;
        layerCollides[a * 32 + b] = collide;
        layerCollides[b * 32 + a] = collide;
        foreach (var c in colliders) ApplyFilter(c);
    }

    public bool LayersCollide(int a, int b) => layerCollides[a * 32 + b];

    /// <summary>The tick's one step, as long as the tick's scaled time (none while time stands still).</summary>
    internal void AdvanceTick(float scaledDelta)
    {
        if (scaledDelta > 0f) Step(scaledDelta);
    }

    /// <summary>
    /// Starts over with a new library world when nothing is left in the old one, so what the old world
    /// went through (the order of its freed proxies and contacts) cannot change the new run's steps.
    /// False, with the world kept, while bodies, colliders or joints remain.
    /// </summary>
    internal bool TryStartOver()
    {
        if (bodies.Count > 0 || colliders.Count > 0 || joints.Count > 0) return false;
        world = new World(AVector2.Zero);
        contacts = new ContactTracker(world);
        rebuildQueue.Clear();
        rebuildOrder.Clear();
        clearAfterStep.Clear();
        syncedEpoch = -1;
        return true;
    }

    /// <summary>Runs one fixed step now and delivers its contacts.</summary>
    public void Step(float dt)
    {
        SyncBeforeStep(dt);
        contacts.BeginStep();
        LibraryStepStarting?.Invoke();
        world.Step(dt);
        LibraryStepEnded?.Invoke();
        StepsTaken++;
        foreach (var b in clearAfterStep)
        {
            if (b.Body == null) continue;
            b.Body.LinearVelocity = AVector2.Zero;
            b.Body.AngularVelocity = 0f;
        }
        clearAfterStep.Clear();
        SyncAfterStep();
        syncedEpoch = runtime.TransformEpoch;
        contacts.EndStep(this);
    }

    /// <summary>Brings bodies and shapes up to date with objects moved by code since the last step; queries call it.</summary>
    internal void SyncForQuery()
    {
        if (runtime.TransformEpoch != syncedEpoch) SyncPlacements(null);
        SyncShapes();
    }

    private void SyncShapes()
    {
        if (rebuildOrder.Count == 0) return;
        foreach (var c in rebuildOrder)
            if (!c.IsDestroyed && c.Object.ActiveInHierarchy) BuildFixtures(c);
        rebuildOrder.Clear();
        rebuildQueue.Clear();
    }

    private void SyncBeforeStep(float dt)
    {
        SyncPlacements(dt);
        SyncShapes();
    }

    /// <summary>Teleports bodies and still colliders whose objects were moved; with a step length, also prepares move-tos.</summary>
    private void SyncPlacements(float? dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body == null || !rb.Body.Enabled) continue;
            TeleportIfMoved(rb);
            if (dt.HasValue && rb.PrepareMoves(dt.Value)) clearAfterStep.Add(rb);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.OwnStaticBody != null) TeleportStatic(c);
            if (!c.NeedsRebuild && c.Transform.LossyScale.XY() != c.BuiltScale) c.NeedsRebuild = true;
            if (c.NeedsRebuild) RebuildSoon(c);
        }
        syncedEpoch = runtime.TransformEpoch;
    }

    private static void TeleportIfMoved(RigidBody rb)
    {
        var t = rb.Transform;
        if (t.Version == rb.SyncedVersion) return;
        var p = t.Position;
        rb.Body!.SetTransform(new AVector2(p.X, p.Y), t.Angle * GameMath.Deg2Rad);
        rb.SyncedVersion = t.Version;
    }

    private static void TeleportStatic(Collider c)
    {
        var body = c.OwnStaticBody!;
        var p = c.Transform.Position;
        float angle = c.Transform.Angle * GameMath.Deg2Rad;
        if (body.Position.X != p.X || body.Position.Y != p.Y || body.Rotation != angle)
            body.SetTransform(new AVector2(p.X, p.Y), angle);
    }

    private void SyncAfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body == null || !body.Enabled || body.BodyType == BodyType.Static || !body.Awake) continue;
            var t = rb.Transform;
            var pos = body.Position;
            var old = t.Position;
            t.Position = new System.Numerics.Vector3(pos.X, pos.Y, old.Z);
            t.Angle = body.Rotation * GameMath.Rad2Deg;
            rb.SyncedVersion = t.Version;
        }
    }

    internal void CreateBody(RigidBody rb)
    {
        if (rb.Body != null) return;
        var t = rb.Transform;
        var p = t.Position;
        var body = world.CreateBody(new AVector2(p.X, p.Y), t.Angle * GameMath.Deg2Rad, BodyType.Dynamic);
        rb.Bind(body);
        rb.SyncedVersion = t.Version;
        bodies.Add(rb);
        body.Enabled = rb.Object.ActiveInHierarchy;
        AdoptWaitingColliders(rb);
    }

    /// <summary>Colliders that woke before their body move onto it, in the order they were added.</summary>
    private void AdoptWaitingColliders(RigidBody rb)
    {
        int waiting = 0;
        foreach (var c in colliders)
            if (WaitsFor(c, rb)) waiting++;
        if (waiting == 0) return;
        var adopted = new Collider[waiting];
        int n = 0;
        foreach (var c in colliders)
            if (WaitsFor(c, rb)) adopted[n++] = c;
        foreach (var c in adopted)
        {
            RemoveCollider(c);
            AddCollider(c);
        }
    }

    private static bool WaitsFor(Collider c, RigidBody rb) => c.Owner == null && c.GetComponentInParent<RigidBody>() == rb;

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body == null) return;
        removalBuffer.Clear();
        // One carried collider needs no walk of all of them; several are taken in the order they were added.
        if (rb.CarriedColliders.Count == 1) removalBuffer.Add(rb.CarriedColliders[0]);
        else if (rb.CarriedColliders.Count > 1)
            foreach (var c in colliders)
                if (c.Owner == rb) removalBuffer.Add(c);
        foreach (var c in removalBuffer)
        {
            RemoveCollider(c);
            if (!c.IsDestroyed && c.Object.ActiveInHierarchy && c.Object != rb.Object) AddCollider(c);
        }
        removalBuffer.Clear();
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            if (i >= joints.Count) continue;
            var j = joints[i];
            if (j.ConnectedBody == rb || j.Object == rb.Object) RemoveJoint(j);
        }
        world.Remove(rb.Body);
        rb.Unbind();
        bodies.Remove(rb);
    }

    internal void AddCollider(Collider c)
    {
        colliders.Add(c);
        var rb = c.GetComponentInParent<RigidBody>();
        if (rb != null && rb.Body == null && rb.Woken) CreateBody(rb);
        if (rb?.Body != null)
        {
            c.Owner = rb;
        }
        else if (c.OwnStaticBody == null)
        {
            var p = c.Transform.Position;
            c.OwnStaticBody = world.CreateBody(new AVector2(p.X, p.Y), c.Transform.Angle * GameMath.Deg2Rad, BodyType.Static);
            c.OwnStaticBody.IgnoreCCD = true;
        }
        BuildFixtures(c);
    }

    internal void RemoveCollider(Collider c)
    {
        RemoveFixtures(c);
        if (c.OwnStaticBody != null)
        {
            world.Remove(c.OwnStaticBody);
            c.OwnStaticBody = null;
        }
        c.Owner = null;
        colliders.Remove(c);
        if (rebuildQueue.Remove(c)) rebuildOrder.Remove(c);
        contacts.Forget(c);
    }

    internal void RebuildSoon(Collider c)
    {
        if (!colliders.Contains(c)) return;
        if (rebuildQueue.Add(c)) rebuildOrder.Add(c);
    }

    private void RemoveFixtures(Collider c)
    {
        foreach (var f in c.fixtures)
            f.Body?.Remove(f);
        c.fixtures.Clear();
    }

    /// <summary>
    /// Whether a trigger reshapes its fixtures in place, adding or removing only the difference when the number of
    /// pieces changes, instead of making all of them anew. Off, every change rebuilds; tests compare the two.
    /// </summary>
    internal bool ReshapesInPlace { get; set; } = true;

    private void BuildFixtures(Collider c)
    {
        var body = c.Owner?.Body ?? c.OwnStaticBody;
        if (body == null) return;
        c.NeedsRebuild = false;
        var scale = c.Transform.LossyScale.XY();
        c.BuiltScale = scale;
        shapeBuffer.Clear();
        c.BuildShapes(PlacementInBody(c, scale), shapeBuffer);
        if (c.KeepsOldShapes && c.fixtures.Count > 0)
        {
            shapeBuffer.Clear();
            return;
        }
        if (CanReshapeInPlace(c, body)) ReshapeInPlace(c, body);
        else RecreateFixtures(c, body);
        shapeBuffer.Clear();
    }

    private void RecreateFixtures(Collider c, Body body)
    {
        if (CanRefitCircles(c))
        {
            RefitCircles(c, body);
        }
        else
        {
            RemoveFixtures(c);
            foreach (var shape in shapeBuffer) AddFixture(c, body, shape);
        }
        if (c.Owner != null) ApplyMass(c.Owner);
    }

    private void AddFixture(Collider c, Body body, Shape shape)
    {
        var f = body.CreateFixture(shape);
        c.fixtures.Add(f);
        SetUp(f, c);
    }

    private void SetUp(Fixture f, Collider c)
    {
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        ApplyFilter(f, c);
    }

    /// <summary>
    /// Whether a rebuild can hand the collider's circles their new sizes instead of making new fixtures: as many
    /// circles as before. A dropping shrinking away or a slime growing in rebuilds every tick.
    /// </summary>
    private bool CanRefitCircles(Collider c)
    {
        if (!RefitsCircles || c.fixtures.Count == 0 || c.fixtures.Count != shapeBuffer.Count) return false;
        for (int i = 0; i < shapeBuffer.Count; i++)
            if (shapeBuffer[i] is not CircleShape || c.fixtures[i].Shape is not CircleShape) return false;
        return true;
    }

    /// <summary>
    /// Whether circles are refitted (the default) or rebuilt like every other shape. The two give the same world
    /// (tests compare them); refitting makes no garbage.
    /// </summary>
    internal bool RefitsCircles { get; set; } = true;

    /// <summary>
    /// A rebuild with the old fixtures taken back: each goes back to how a new fixture starts while still on the
    /// body (so the filter changes that follow find what they find on a new fixture), is removed as a rebuild removes
    /// it, takes the new circle and is added again, in the same order, as a new fixture would be.
    /// </summary>
    private void RefitCircles(Collider c, Body body)
    {
        var fixtures = c.fixtures;
        for (int i = 0; i < fixtures.Count; i++)
        {
            AsNewFixture(fixtures[i]);
            body.Remove(fixtures[i]);
        }
        for (int i = 0; i < fixtures.Count; i++)
        {
            var from = (CircleShape)shapeBuffer[i];
            var to = (CircleShape)fixtures[i].Shape;
            to.Density = from.Density;
            to.Radius = from.Radius;
            to.Position = from.Position;
            body.Add(fixtures[i]);
            SetUp(fixtures[i], c);
        }
    }

    // What a fixture starts with, read off one made for the purpose.
    private static readonly Fixture NewFixture = new(new CircleShape(1f, 1f));

    private static void AsNewFixture(Fixture f)
    {
        f.Tag = null;
        f.Friction = NewFixture.Friction;
        f.Restitution = NewFixture.Restitution;
        if (f.IsSensor != NewFixture.IsSensor) f.IsSensor = NewFixture.IsSensor;
        if (f.CollisionCategories != NewFixture.CollisionCategories) f.CollisionCategories = NewFixture.CollisionCategories;
        if (f.CollidesWith != NewFixture.CollidesWith) f.CollidesWith = NewFixture.CollidesWith;
        if (f.CollisionGroup != NewFixture.CollisionGroup) f.CollisionGroup = NewFixture.CollisionGroup;
    }

    /// <summary>
    /// Only triggers: a solid fixture's contacts carry the solver's impulses from step to step, which new
    /// fixtures would start from zero, so reshaping a solid in place would change how it pushes. The
    /// collider's fixtures must also be the last ones of the body, in order, where new ones would go, so
    /// the body sums its mass in the same order.
    /// </summary>
    private bool CanReshapeInPlace(Collider c, Body body)
    {
        var fixtures = c.fixtures;
        if (!ReshapesInPlace || !c.IsTrigger || fixtures.Count == 0 || shapeBuffer.Count == 0 || !body.Enabled) return false;
        var all = body.FixtureList;
        int first = all.Count - fixtures.Count;
        if (first < 0) return false;
        for (int i = 0; i < fixtures.Count; i++)
        {
            if (all[first + i] != fixtures[i] || fixtures[i].Shape is not PolygonShape) return false;
        }
        foreach (var shape in shapeBuffer)
            if (shape is not PolygonShape) return false;
        // New pairs are found by a teleport to where the body already is, which also restarts its sweep: no
        // matter for a still body, nor for an awake one whose sweep restarts at the next step, but it would for a sleeping one.
        return (body.BodyType == BodyType.Static || body.Awake) && !HasRestingContact(c, body);
    }

    /// <summary>
    /// Gives the collider's fixtures the new pieces, leaving the body, its mass and its contacts as a rebuild would.
    /// The first fixtures take the first pieces; when the number of pieces changes, the fixtures left over are
    /// removed, or the pieces left over get new fixtures at the end, where a rebuild would put them too.
    /// </summary>
    private void ReshapeInPlace(Collider c, Body body)
    {
        int kept = Math.Min(c.fixtures.Count, shapeBuffer.Count);
        // A rebuild removes every old fixture, then adds every new one. Each removal and addition resets the body's
        // mass, and every reset nudges a spinning body's velocity: replay the same resets, with a density of 0
        // standing for a fixture not there. The broad phase gets the proxies back and hands new ones out in the
        // same order too: it then numbers and arranges every proxy as after a rebuild, and so pairs up other
        // bodies' contacts, and the solver meets them, in the same order.
        TakeAwayOldPieces(c.fixtures, kept, body);
        GiveNewPieces(c, kept, body);
        if (c.Owner != null) ApplyMass(c.Owner);
        // Finds the pairs the new proxies meet before the next step, as the library does for new fixtures.
        body.SetTransform(body.Position, body.Rotation);
    }

    /// <summary>The first <paramref name="kept"/> fixtures lose their weight and proxies; the rest are removed.</summary>
    private static void TakeAwayOldPieces(List<Fixture> fixtures, int kept, Body body)
    {
        var broadPhase = body.World.ContactManager.BroadPhase;
        for (int i = 0; i < kept; i++)
        {
            fixtures[i].Shape.Density = 0f;
            body.ResetMassData();
            broadPhase.RemoveProxy(fixtures[i].Proxies[0].ProxyId);
        }
        for (int i = kept; i < fixtures.Count; i++) body.Remove(fixtures[i]);
        if (fixtures.Count > kept) fixtures.RemoveRange(kept, fixtures.Count - kept);
    }

    /// <summary>The kept fixtures take the first new pieces, with their weight and new proxies; the rest get new fixtures.</summary>
    private void GiveNewPieces(Collider c, int kept, Body body)
    {
        var broadPhase = body.World.ContactManager.BroadPhase;
        body.GetTransform(out var xf);
        for (int i = 0; i < kept; i++)
        {
            var fixture = c.fixtures[i];
            var shape = fixture.Shape;
            PolygonShapes.CopyOutline((PolygonShape)shapeBuffer[i], (PolygonShape)shape);
            shape.Density = 1f;
            body.ResetMassData();
            ApplyFilter(fixture, c);
            ref var proxy = ref fixture.Proxies[0];
            shape.ComputeAABB(out proxy.AABB, ref xf, 0);
            proxy.ProxyId = broadPhase.AddProxy(ref proxy.AABB);
            broadPhase.SetProxy(proxy.ProxyId, ref proxy);
        }
        for (int i = kept; i < shapeBuffer.Count; i++) AddFixture(c, body, shapeBuffer[i]);
    }

    /// <summary>
    /// Whether a contact of the collider has neither body awake and free to move. The library skips such a
    /// contact until a body wakes, and a body can wake halfway through the contacts of a step: a rebuilt
    /// fixture's contact comes first in the list and waits a step, a kept one may not. Those rebuild.
    /// </summary>
    private static bool HasRestingContact(Collider c, Body body)
    {
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA.Tag != c && contact.FixtureB.Tag != c) continue;
            if (!Moves(contact.FixtureA.Body) && !Moves(contact.FixtureB.Body)) return true;
        }
        return false;
    }

    private static bool Moves(Body body) => body.Awake && body.BodyType != BodyType.Static;

    private static ShapePlacement PlacementInBody(Collider c, Vector2 scale)
    {
        if (c.Owner == null || c.Owner.Object == c.Object) return new ShapePlacement(scale, 0f, Vector2.Zero);
        var bodyT = c.Owner.Transform;
        var local = bodyT.InverseTransformPoint(c.Transform.Position).XY() * bodyT.LossyScale.XY();
        float angle = (c.Transform.Angle - bodyT.Angle) * GameMath.Deg2Rad;
        return new ShapePlacement(scale, angle, local);
    }

    private void ApplyFilter(Collider c)
    {
        foreach (var f in c.fixtures) ApplyFilter(f, c);
    }

    private void ApplyFilter(Fixture f, Collider c)
    {
        int layer = c.Object.Layer & 31;
        int mask = 0;
        for (int other = 0; other < 32; other++)
            if (layerCollides[layer * 32 + other]) mask |= 1 << other;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)mask;
    }

    /// <summary>Shares the body's mass among its fixtures by area, keeping inertia consistent.</summary>
    internal void ApplyMass(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null || body.FixtureList.Count == 0 || rb.Kind != BodyKind.Dynamic) return;
        float area = 0f;
        foreach (var f in body.FixtureList)
        {
            f.Shape.Density = 1f;
        }
        body.ResetMassData();
        area = body.Mass;
        if (area <= 0f) return;
        float density = rb.Mass / area;
        foreach (var f in body.FixtureList) f.Shape.Density = density;
        body.ResetMassData();
    }

    internal void RebuildJoint(Joint j)
    {
        RemoveJoint(j);
        var own = j.GetComponent<RigidBody>();
        var other = j.ConnectedBody;
        if (own == null || other == null || own.IsDestroyed || other.IsDestroyed) return;
        if (own.Body == null && own.Woken) CreateBody(own);
        if (other.Body == null && other.Woken) CreateBody(other);
        if (own.Body == null || other.Body == null)
        {
            if (!joints.Contains(j)) joints.Add(j);
            return;
        }
        var ownAnchor = j.Anchor * own.Transform.LossyScale.XY();
        var otherAnchor = j.ConnectedAnchor * other.Transform.LossyScale.XY();
        var built = j.Create(own.Body, other.Body, ownAnchor, otherAnchor);
        world.Add(built);
        j.Built = built;
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.Built != null)
        {
            if (j.Built.BodyA?.World != null && j.Built.BodyB?.World != null) world.Remove(j.Built);
            j.Built = null;
        }
        joints.Remove(j);
    }

    /// <summary>
    /// Every collider on a layer of <paramref name="layerMask"/> that the segment meets, nearest first, one
    /// hit per collider (its nearest). A ray that starts inside a shape does not report that shape.
    /// </summary>
    public void RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        if (!GameMath.IsFinite(origin) || !GameMath.IsFinite(direction) || !float.IsFinite(distance) || distance <= 0f) return;
        var dir = GameMath.Normalized(direction);
        if (dir == Vector2.Zero) return;
        SyncForQuery();
        var end = origin + dir * distance;
        rayResults = results;
        rayMask = layerMask;
        rayDistance = distance;
        try
        {
            world.RayCast(rayCallback ??= OnRayHit, origin.ToAether(), end.ToAether());
        }
        finally
        {
            rayResults = null;
        }
        results.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.ColliderId.CompareTo(b.Collider.ColliderId));
    }

    public List<RaycastHit> RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask = LayerMask.Everything)
    {
        var results = new List<RaycastHit>();
        RaycastAll(origin, direction, distance, layerMask, results);
        return results;
    }

    /// <summary>Every collider on a layer of <paramref name="layerMask"/> that overlaps the circle, triggers included.</summary>
    public void OverlapCircleAll(Vector2 center, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        if (!GameMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return;
        SyncForQuery();
        var box = new nkast.Aether.Physics2D.Collision.AABB(
            new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        overlapResults = results;
        overlapMask = layerMask;
        overlapCenter = center;
        overlapRadius = radius;
        try
        {
            world.QueryAABB(overlapCallback ??= OnOverlapCandidate, ref box);
        }
        finally
        {
            overlapResults = null;
        }
        results.Sort(static (a, b) => a.ColliderId.CompareTo(b.ColliderId));
    }

    // The query in progress, read by the cached callbacks (queries run one at a time on the frame's thread).
    private nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate? rayCallback;
    private List<RaycastHit>? rayResults;
    private int rayMask;
    private float rayDistance;
    private nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate? overlapCallback;
    private List<Collider>? overlapResults;
    private int overlapMask;
    private Vector2 overlapCenter;
    private float overlapRadius;

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var results = rayResults!;
        if (fixture.Tag is not Collider c || !LayerMask.Contains(rayMask, c.Object.Layer)) return -1f;
        var hit = new RaycastHit(c, point.ToNumerics(), normal.ToNumerics(), fraction * rayDistance);
        for (int i = 0; i < results.Count; i++)
        {
            if (results[i].Collider != c) continue;
            if (hit.Distance < results[i].Distance) results[i] = hit;
            return 1f;
        }
        results.Add(hit);
        return 1f;
    }

    private bool OnOverlapCandidate(Fixture fixture)
    {
        var results = overlapResults!;
        if (fixture.Tag is Collider c && LayerMask.Contains(overlapMask, c.Object.Layer) && !results.Contains(c) &&
            ShapeOverlap.CircleOverlaps(fixture, overlapCenter, overlapRadius))
            results.Add(c);
        return true;
    }

    /// <summary>Whether any collider on a layer of <paramref name="layerMask"/> overlaps the circle: <see cref="OverlapCircleAll"/> is not empty. Stops at the first.</summary>
    public bool OverlapsAny(Vector2 center, float radius, int layerMask)
    {
        if (!GameMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return false;
        SyncForQuery();
        var box = new nkast.Aether.Physics2D.Collision.AABB(
            new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        overlapMask = layerMask;
        overlapCenter = center;
        overlapRadius = radius;
        overlapFound = false;
        world.QueryAABB(anyCallback ??= OnAnyCandidate, ref box);
        return overlapFound;
    }

    private nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate? anyCallback;
    private bool overlapFound;

    private bool OnAnyCandidate(Fixture fixture)
    {
        if (fixture.Tag is Collider c && LayerMask.Contains(overlapMask, c.Object.Layer) &&
            ShapeOverlap.CircleOverlaps(fixture, overlapCenter, overlapRadius))
            overlapFound = true;
        return !overlapFound;
    }

    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = LayerMask.Everything)
    {
        var results = new List<Collider>();
        OverlapCircleAll(center, radius, layerMask, results);
        return results.Count > 0 ? results[0] : null;
    }

    /// <summary>Delivers a begun contact to the behaviours of both sides.</summary>
    internal void Deliver(Collider a, Collider b, AContact contact)
    {
        if (a.IsDestroyed || b.IsDestroyed) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        if (trigger)
        {
            DeliverTrigger(a, b);
            DeliverTrigger(b, a);
            return;
        }
        if (!WantsContacts(a) && !WantsContacts(b)) return;
        var velA = a.Owner?.Velocity ?? Vector2.Zero;
        var velB = b.Owner?.Velocity ?? Vector2.Zero;
        contact.GetWorldManifold(out _, out var points);
        var point = contact.Manifold.PointCount > 0 ? points[0].ToNumerics() : a.Transform.Position.XY();
        DeliverContact(new Contact(a, b, velB - velA, point));
        DeliverContact(new Contact(b, a, velA - velB, point));
    }

    private static bool WantsContacts(Collider c) =>
        Listens(c.Object, BehaviourCallbacks.Contact) || (c.Owner != null && c.Owner.Object != c.Object && Listens(c.Owner.Object, BehaviourCallbacks.Contact));

    private static bool Listens(SceneObject obj, BehaviourCallbacks callback)
    {
        var parts = obj.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is Behaviour b && (b.Callbacks & callback) != 0) return true;
        return false;
    }

    private void DeliverContact(Contact contact)
    {
        var own = contact.OwnCollider;
        DeliverContact(own.Object, contact);
        if (own.Owner != null && own.Owner.Object != own.Object) DeliverContact(own.Owner.Object, contact);
    }

    private void DeliverContact(SceneObject target, Contact contact)
    {
        var parts = target.Components;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is not Behaviour { IsActiveAndEnabled: true } b || (b.Callbacks & BehaviourCallbacks.Contact) == 0) continue;
            try
            {
                b.OnContactBegin(contact);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"{b.GetType().Name}.OnContactBegin on '{b.Object.Name}' failed: {e}");
            }
        }
    }

    private void DeliverTrigger(Collider own, Collider other)
    {
        DeliverTrigger(own.Object, other);
        if (own.Owner != null && own.Owner.Object != own.Object) DeliverTrigger(own.Owner.Object, other);
    }

    private void DeliverTrigger(SceneObject target, Collider other)
    {
        var parts = target.Components;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is not Behaviour { IsActiveAndEnabled: true } b || (b.Callbacks & BehaviourCallbacks.Trigger) == 0) continue;
            try
            {
                b.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"{b.GetType().Name}.OnTriggerEnter on '{b.Object.Name}' failed: {e}");
            }
        }
    }
}
