/*
 * Checks bodies, colliders, queries, joints and contact reports by running a HeadlessHost tick by
 * tick. Ball and Wall build the usual objects; a test then sets velocities, forces or paths,
 * advances with Step or Run, and reads the result from the body, from a query on Runtime.Physics
 * or from the lists a Probe component gathers. Expected motion is worked out from Step, the length
 * of one tick, so it follows the clock's setting.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Tests.Core;

namespace Slimeherd.Engine.Tests.Physics;

public class PhysicsTests
{
    private const float Step = GameClock.TickSeconds;

    /// <summary>
    /// Makes an object with a body and a solid circle, and returns the body; tests reach the object
    /// through it to add a Probe or a joint.
    /// </summary>
    private static RigidBody Ball(HeadlessHost host, string name, Vector2 at, float radius = 0.5f, float mass = 1f, string tag = "Untagged", int layer = 0)
    {
        var obj = host.Runtime.CreateObject(name);
        obj.Tag = tag;
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(at, 0);
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        obj.AddComponent<CircleCollider>().Radius = radius;
        return rb;
    }

    /// <summary>
    /// Makes a box with a collider but no RigidBody. `half` holds half the width and height, so (2,
    /// 0.5) gives a box 4 wide and 1 high around `center`.
    /// </summary>
    private static PolygonCollider Wall(HeadlessHost host, string name, Vector2 center, Vector2 half, int layer = 0)
    {
        var obj = host.Runtime.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(center, 0);
        var c = obj.AddComponent<PolygonCollider>();
        c.SetPath(0, new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) });
        return c;
    }

    [Fact]
    public void A_force_acts_over_the_next_step_divided_by_the_mass()
    {
        using var host = new HeadlessHost();
        var rb = Ball(host, "ball", Vector2.Zero, mass: 2f);
        host.Step();
        rb.AddForce(new Vector2(10, 0));
        host.Step();
        // A force of 10 on a mass of 2 accelerates by 5, so one step adds 5 × Step to the speed.
        Assert.Equal(10f / 2f * Step, rb.Velocity.X, 4);
        host.Step();
        Assert.Equal(10f / 2f * Step, rb.Velocity.X, 4); // the force was cleared after its step
        Assert.True(rb.Transform.Position.X > 0f, "the transform follows the body");
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once()
    {
        using var host = new HeadlessHost();
        var rb = Ball(host, "ball", Vector2.Zero, mass: 0.5f);
        host.Step();
        rb.AddImpulse(new Vector2(0, 1));
        // No step has run since the impulse, so the speed must already be 1 / 0.5 = 2.
        Assert.Equal(2f, rb.Velocity.Y, 4);
        // A NaN force must be kept out of the body, because once in the velocity it would spread
        // to the position and stay there.
        rb.AddForce(new Vector2(float.NaN, 0));
        host.Step();
        Assert.True(float.IsFinite(rb.Transform.Position.X));
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body()
    {
        using var host = new HeadlessHost();
        var rb = Ball(host, "ball", Vector2.Zero);
        host.Step();
        rb.Transform.Position = new Vector3(5, 6, 0);
        host.Step();
        // The ball is at rest, so the step adds no motion of its own and the position can be
        // compared exactly.
        Assert.Equal(new Vector2(5, 6), rb.Position);
    }

    [Fact]
    public void A_kinematic_move_to_arrives_in_the_next_step_and_stops()
    {
        using var host = new HeadlessHost();
        var rb = Ball(host, "k", Vector2.Zero);
        rb.Kind = BodyKind.Kinematic;
        host.Step();
        rb.MovePosition(new Vector2(1, 0));
        host.Step();
        Assert.Equal(1f, rb.Position.X, 3);
        // Whatever speed carried the body across must be gone after the step, or it would coast on
        // past the target.
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Fact]
    public void Ray_casts_report_every_collider_once_nearest_first_on_the_mask()
    {
        using var host = new HeadlessHost();
        Wall(host, "near", new Vector2(0, 3), new Vector2(2, 0.5f), layer: 8);
        Wall(host, "far", new Vector2(0, 8), new Vector2(2, 0.5f), layer: 8);
        Wall(host, "other layer", new Vector2(0, 5), new Vector2(2, 0.5f), layer: 3);
        // A concave path is cut into several pieces but still counts as one collider.
        var u = host.Runtime.CreateObject("u");
        u.Layer = 8;
        u.Transform.Position = new Vector3(0, 12, 0);
        u.AddComponent<PolygonCollider>().SetPath(0, new[]
        {
            new Vector2(-2, -1), new Vector2(2, -1), new Vector2(2, 1), new Vector2(1, 1),
            new Vector2(1, 0), new Vector2(-1, 0), new Vector2(-1, 1), new Vector2(-2, 1),
        });
        host.Step();
        // The ray runs straight up from the origin. The mask leaves out the wall at y = 5, which
        // comes back as the fourth hit in the query without a mask.
        var hits = host.Runtime.Physics.RaycastAll(Vector2.Zero, Vector2.UnitY, 100f, LayerMask.Of(8));
        Assert.Equal(new[] { "near", "far", "u" }, hits.Select(h => h.Object.Name));
        // The near wall is centred at y = 3 and reaches 0.5 down, so the ray meets it at 2.5.
        Assert.Equal(2.5f, hits[0].Distance, 3);
        Assert.Equal(4, host.Runtime.Physics.RaycastAll(Vector2.Zero, Vector2.UnitY, 100f).Count);
    }

    [Fact]
    public void Circle_overlaps_include_triggers_and_respect_exact_shapes()
    {
        using var host = new HeadlessHost();
        var trigger = host.Runtime.CreateObject("trigger");
        trigger.Transform.Position = new Vector3(5, 0, 0);
        var t = trigger.AddComponent<CircleCollider>();
        t.Radius = 0.5f;
        t.IsTrigger = true;
        Wall(host, "box", new Vector2(-5, 0), new Vector2(1, 1));
        host.Step();
        var physics = host.Runtime.Physics;
        // The centres are 1 apart and the radii add up to 1.1, so the circles overlap. In the next
        // check they are 1.1 apart with radii adding up to 1.0, a miss.
        Assert.Equal("trigger", physics.OverlapCircle(new Vector2(4, 0), 0.6f)?.Object.Name);
        Assert.Null(physics.OverlapCircle(new Vector2(3.9f, 0), 0.5f));
        Assert.Equal("box", physics.OverlapCircle(new Vector2(-3.5f, 0), 0.6f)?.Object.Name);
        // The corner is at (-4, 1), which is 0.5 across and 0.45 up from the circle's centre,
        // about 0.67 away. That is beyond the radius of 0.6, although the bounding boxes overlap.
        Assert.Null(physics.OverlapCircle(new Vector2(-3.5f, 1.45f), 0.6f)); // outside the box's corner
        Assert.Equal("box", physics.OverlapCircle(new Vector2(-5, 0), 0.1f)?.Object.Name); // inside it
    }

    [Fact]
    public void A_contact_begins_once_per_pair_after_the_step_with_the_other_side()
    {
        using var host = new HeadlessHost();
        var a = Ball(host, "a", new Vector2(-2, 0), tag: "Left");
        var b = Ball(host, "b", new Vector2(2, 0), tag: "Right");
        var pa = a.Object.AddComponent<Probe>();
        var pb = b.Object.AddComponent<Probe>();
        // The balls start with 3 units between their edges and close at 10 per second, so they
        // meet early in the run, and the remaining ticks would show a contact reported twice.
        a.Velocity = new Vector2(5, 0);
        b.Velocity = new Vector2(-5, 0);
        host.Run(60);
        Assert.Single(pa.contacts);
        Assert.Single(pb.contacts);
        Assert.Equal("Right", pa.contacts[0].OtherObject.Tag);
        Assert.Same(b, pa.contacts[0].OtherBody);
        Assert.Equal("Left", pb.contacts[0].OtherObject.Tag);
    }

    [Fact]
    public void A_body_entering_a_trigger_is_reported_to_both_and_passes_through()
    {
        using var host = new HeadlessHost();
        var zone = host.Runtime.CreateObject("zone");
        var zc = zone.AddComponent<CircleCollider>();
        zc.Radius = 1f;
        zc.IsTrigger = true;
        var zoneProbe = zone.AddComponent<Probe>();
        var ball = Ball(host, "ball", new Vector2(-4, 0));
        var ballProbe = ball.Object.AddComponent<Probe>();
        // The zone has no body of its own, only a trigger collider, and still has to hear of the
        // ball. The ball lists the zone under triggers and not under contacts.
        ball.Velocity = new Vector2(8, 0);
        host.Run(60);
        Assert.Single(zoneProbe.triggers);
        Assert.Single(ballProbe.triggers);
        Assert.Empty(ballProbe.contacts);
        Assert.True(ball.Position.X > 1f, "a trigger does not stop the ball");
    }

    [Fact]
    public void A_rebuilt_polygon_does_not_begin_its_contact_again()
    {
        using var host = new HeadlessHost();
        var wall = Wall(host, "wall", Vector2.Zero, new Vector2(1, 1));
        // The ball's lowest point is at 1.45 - 0.5 = 0.95, just under the wall's top at 1, so the
        // two touch from the start without any velocity.
        var ball = Ball(host, "ball", new Vector2(0, 1.45f));
        var probe = ball.Object.AddComponent<Probe>();
        host.Run(5);
        Assert.Single(probe.contacts);
        for (int i = 0; i < 20; i++)
        {
            // Only the width changes, from 1 up to 1.019 on each side. The top edge stays at y =
            // 1, so the touch goes on while the wall gets a new outline before every step.
            float k = 1f + 0.001f * i;
            wall.SetPath(0, new[] { new Vector2(-k, -1), new Vector2(k, -1), new Vector2(k, 1), new Vector2(-k, 1) });
            host.Step();
        }
        Assert.Single(probe.contacts);
    }

    [Fact]
    public void A_collider_switched_off_and_on_while_touching_begins_its_contact_again_on_both_sides()
    {
        using var host = new HeadlessHost();
        var wall = Wall(host, "wall", Vector2.Zero, new Vector2(1, 1));
        var wallProbe = wall.Object.AddComponent<Probe>();
        var ball = Ball(host, "ball", new Vector2(0, 1.45f));
        var probe = ball.Object.AddComponent<Probe>();
        host.Run(5);
        Assert.Single(probe.contacts);
        // No step runs between off and on, so the physics world never steps without the wall. The
        // old contact must count as ended all the same, unlike after a SetPath.
        wall.Object.SetActive(false);
        wall.Object.SetActive(true);
        host.Run(5);
        Assert.Equal(2, probe.contacts.Count);
        Assert.Equal(2, wallProbe.contacts.Count);
        Assert.Same(wall, probe.contacts[1].Other);
        Assert.Same(ball.GetComponent<CircleCollider>(), wallProbe.contacts[1].Other);
    }

    [Fact]
    public void A_hinge_keeps_the_anchors_together()
    {
        using var host = new HeadlessHost();
        var a = Ball(host, "a", Vector2.Zero);
        a.Kind = BodyKind.Static;
        var b = Ball(host, "b", new Vector2(1, 0));
        var hinge = b.Object.AddComponent<HingeJoint>();
        // Both anchors start at the world point (0.5, 0): half a unit left of b's centre at x = 1
        // and half a unit right of a's at 0. The joint thus has no gap to close at the start.
        hinge.Anchor = new Vector2(-0.5f, 0);
        hinge.ConnectedAnchor = new Vector2(0.5f, 0);
        hinge.ConnectedBody = a;
        b.Velocity = new Vector2(0, 5);
        host.Run(50);
        // The anchor is given in b's own space, so it has to go through the transform, which
        // includes the rotation b picks up as it swings.
        var anchorWorld = b.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0), anchorWorld.XY()) < 0.05f, $"anchor drifted to {anchorWorld}");
        Assert.Equal(0.5f, Vector2.Distance(new Vector2(0.5f, 0), b.Position), 1);
        // A body that never moved would pass both checks above; this one shows that it did swing.
        Assert.True(Vector2.Distance(new Vector2(1, 0), b.Position) > 0.1f, "the body swings around the hinge");
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        using var host = new HeadlessHost();
        host.Runtime.Physics.SetLayerCollision(1, 2, false);
        var a = Ball(host, "a", new Vector2(-2, 0), layer: 1);
        var b = Ball(host, "b", new Vector2(2, 0), layer: 2);
        var probe = a.Object.AddComponent<Probe>();
        a.Velocity = new Vector2(5, 0);
        b.Velocity = new Vector2(-5, 0);
        host.Run(60);
        Assert.Empty(probe.contacts);
        // The balls would meet near x = 0, so getting beyond b's starting point means that a went
        // through it.
        Assert.True(a.Position.X > 2f);
    }

    [Fact]
    public void Each_tick_steps_the_world_once_by_its_scaled_time_and_not_at_all_while_time_stands_still()
    {
        using var host = new HeadlessHost();
        var rb = Ball(host, "ball", Vector2.Zero);
        host.Step();
        rb.Velocity = new Vector2(6, 0);
        // Steps are counted from here, since the host has already taken one.
        int before = host.Runtime.Physics.StepsTaken;
        host.Run(10);
        Assert.Equal(before + 10, host.Runtime.Physics.StepsTaken);
        Assert.Equal(6f * 10 * Step, rb.Position.X, 3);

        host.Runtime.Clock.TimeScale = 0f;
        host.Run(5);
        Assert.Equal(before + 10, host.Runtime.Physics.StepsTaken);
        host.Runtime.Clock.TimeScale = 0.5f;
        float x = rb.Position.X;
        host.Step();
        // At half time scale the tick still steps the world, but over 0.5 × Step, so the ball
        // covers half its usual distance.
        Assert.Equal(x + 6f * 0.5f * Step, rb.Position.X, 4);
    }
}
