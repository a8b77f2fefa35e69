/*
 * Copies the source world once, then repeatedly pulls the copied dynamic bodies toward a moving
 * target and steps the copy. The source is only read, so its state stays as the game left it. The
 * first 60 steps are left out of the figures, and the rest give one time each and a mean of bytes
 * allocated.
 */
using System.Diagnostics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Slimeherd.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Slimeherd.Bench;

/// <summary>
/// A copy of the game's physics world (bodies, shapes, joints, velocities) stepped by the library alone,
/// with a pull toward a moving point like the slimes' steering, to give the library's own share of a frame.
/// </summary>
public static class PhysicsAlone
{
    public static (double[] Times, double AllocBytesPerFrame) Measure(World source, int frames)
    {
        const float tick = GameClock.TickSeconds;
        var (world, dynamics) = Copy(source);
        var times = new double[frames];
        long allocated = 0;
        // Runs 60 steps more than asked: with 1000 frames, i goes from 0 to 1059, and steps 60 to
        // 1059 fill times[0] to times[999].
        for (int i = 0; i < frames + 60; i++)
        {
            // Both readings come before Pull, so applying the forces is part of the measured time
            // and allocation, along with the step.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Pull(dynamics, i * tick);
            world.Step(tick);
            if (i < 60) continue;
            times[i - 60] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (times, (double)allocated / frames);
    }

    /// <summary>
    /// The target follows a figure of eight, 14 units to each side and 6 up and down, with x at
    /// half the rate of y.
    /// </summary>
    private static void Pull(List<Body> bodies, float t)
    {
        var target = new AVector2(14f * MathF.Sin(t * 0.5f), 6f * MathF.Sin(t));
        foreach (var b in bodies)
        {
            // The force grows with distance: a body 10 units away is pulled with a force of 2.
            // Acting at the centre of mass, it adds no spin.
            var d = target - b.Position;
            b.ApplyForce(d * 0.2f, b.WorldCenter);
        }
    }

    private static (World World, List<Body> Dynamics) Copy(World source)
    {
        // The copy has no gravity of its own, so outside forces come from Pull alone.
        var world = new World(AVector2.Zero);
        var map = new Dictionary<Body, Body>();
        var dynamics = new List<Body>();
        foreach (var b in source.BodyList)
        {
            var copy = world.CreateBody(b.Position, b.Rotation, b.BodyType);
            copy.LinearVelocity = b.LinearVelocity;
            copy.AngularVelocity = b.AngularVelocity;
            copy.LinearDamping = b.LinearDamping;
            copy.AngularDamping = b.AngularDamping;
            copy.FixedRotation = b.FixedRotation;
            copy.IgnoreCCD = b.IgnoreCCD;
            copy.Enabled = b.Enabled;
            foreach (var f in b.FixtureList)
            {
                // The shape is cloned so that the two worlds don't share one shape object.
                var nf = copy.CreateFixture(f.Shape.Clone());
                nf.IsSensor = f.IsSensor;
                nf.Friction = f.Friction;
                nf.Restitution = f.Restitution;
                nf.CollisionCategories = f.CollisionCategories;
                nf.CollidesWith = f.CollidesWith;
            }
            // Joints refer to bodies of the source world, so this map must be complete before the
            // joint loop looks up their copies.
            map[b] = copy;
            // Forces move only dynamic bodies, so static and kinematic ones are copied but not
            // pulled.
            if (b.BodyType == BodyType.Dynamic) dynamics.Add(copy);
        }
        foreach (var j in source.JointList)
        {
            // Revolute and distance joints are rebuilt between the copied bodies. Their anchors
            // are local to the bodies and carry over unchanged. Other kinds give null and are left
            // out.
            Joint? copy = j switch
            {
                RevoluteJoint r => new RevoluteJoint(map[r.BodyA], map[r.BodyB], r.LocalAnchorA, r.LocalAnchorB),
                DistanceJoint d => new DistanceJoint(map[d.BodyA], map[d.BodyB], d.LocalAnchorA, d.LocalAnchorB)
                {
                    Length = d.Length, Frequency = d.Frequency, DampingRatio = d.DampingRatio,
                },
                _ => null,
            };
            if (copy != null) world.Add(copy);
        }
        return (world, dynamics);
    }
}
