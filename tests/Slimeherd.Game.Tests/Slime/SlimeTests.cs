/*
 * Checks the monster made by MonsterFactory: its ring of fifty nodes, the meshes and collider that
 * follow the ring, its entry point, its chase and its drawing order. MonsterRig sets up a headless
 * host with a camera, a tweener and a target, creates a monster and steps once, so its tests begin
 * with a built ring. The target is not handed to the monster until a test assigns it, so the
 * monster starts idle. Tests then step the host and read nodes, meshes or renderers, with
 * distances measured from the control body in the middle.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Slimes;

public class SlimeTests
{
    private sealed class MonsterRig : IDisposable
    {
        public MonsterRig(ulong seed = 3)
        {
            Host = new HeadlessHost(seed);
            var camera = Host.Runtime.CreateObject("Camera");
            camera.Tag = Camera.MainTag;
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>().OrthographicSize = 12f;
            TweenerSetup.Ensure(Host.Runtime);
            Target = Host.Runtime.CreateObject("Target").Transform;
            Monster = MonsterFactory.Template().Instantiate(Host.Runtime);
            // Runs the monster's first frame, in which it builds its nodes; tests read them
            // straight after the constructor.
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public Slime Monster { get; }

        public Transform Target { get; }

        public RigidBody Control => Monster.controlNode!;

        /// <summary>
        /// Worked out anew at each use, as the control body moves while the host steps.
        /// </summary>
        public Vector2 Middle => Control.Transform.Position.XY();

        /// <summary>Distances of the nodes from the control body.</summary>
        public float[] Spokes() => Monster.Nodes.Select(n => Vector2.Distance(n.Position.XY(), Middle)).ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_first_frame_builds_a_closed_ring_of_fifty_nodes_tagged_as_monster_links()
    {
        using var rig = new MonsterRig();
        var nodes = rig.Monster.Nodes;
        Assert.Equal(50, nodes.Count);
        for (int j = 0; j < nodes.Count; j++)
        {
            var node = nodes[j].Object;
            Assert.Equal(GameTags.SlimeLink, node.Tag);
            Assert.Equal(GameLayers.Monster, node.Layer);
            Assert.Same(rig.Monster.Transform, nodes[j].Parent);
            // Adding Count - 1 before the remainder avoids an index of -1: node 0 gives 49 % 50 =
            // 49, and node 1 gives 50 % 50 = 0.
            var previous = nodes[(j + nodes.Count - 1) % nodes.Count].Object.GetComponent<RigidBody>();
            var hinge = node.GetComponent<HingeJoint>()!;
            Assert.Same(previous, hinge.ConnectedBody); // node 0 closes the ring on node 49
            Assert.Equal(new Vector2(-0.5f, 0f), hinge.ConnectedAnchor);
            Assert.True(hinge.IsConnected);
        }
        // The average allows for single nodes that have already moved a little in the first step.
        Assert.Equal(3.5f, rig.Spokes().Average(), 0.05f);
    }

    [Fact]
    public void Meshes_outline_and_collider_follow_the_ring_every_frame()
    {
        using var rig = new MonsterRig();
        rig.Host.Run(3);
        var m = rig.Monster;
        var body = m.meshFilter!.Mesh;
        var shine = m.shineMeshFilter!.Mesh;
        Assert.Equal(50, body.Vertices.Length);
        // A simple polygon of n corners cuts into n - 2 triangles, so 50 vertices give 48, with
        // three indices each.
        Assert.Equal(3 * 48, body.Triangles.Length);
        Assert.Equal(3 * 48, shine.Triangles.Length);
        Assert.Equal(50, m.outline!.PositionCount);
        Assert.Equal(body.Vertices, m.outline.Positions);
        Assert.Equal(1, m.polyCollider!.PathCount);
        Assert.Equal(50, m.polyCollider.PathPointCount(0));

        // Taken in the monster's own frame, because the node positions, mesh vertices and collider
        // path it is compared with are local too.
        var middle = m.controlNode!.Transform.LocalPosition.XY();
        for (int i = 0; i < 50; i++)
        {
            // The shine is the ring drawn 0.75 in, the collider the body drawn 0.3 in.
            var node = m.Nodes[i].LocalPosition.XY();
            // Index i means the same spoke in the nodes, the meshes and the collider path. A node
            // 3.5 from the middle has its shine vertex at 2.75.
            Assert.Equal(Vector2.Distance(node, middle) - 0.75f, Vector2.Distance(shine.Vertices[i].XY(), middle), 1e-3f);
            var drawn = body.Vertices[i].XY();
            Assert.Equal(Vector2.Distance(drawn, middle) - 0.3f, Vector2.Distance(m.polyCollider.GetPath(0)[i], middle), 1e-3f);
        }
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    [InlineData(6UL)]
    public void A_monster_enters_25_units_left_or_right_of_the_middle_at_depth_minus_2(ulong seed)
    {
        using var rig = new MonsterRig(seed);
        var at = rig.Monster.Transform.Position;
        // The side depends on the seed, so the sign is dropped; the distance itself is exact and
        // has no tolerance.
        Assert.Equal(25f, MathF.Abs(at.X));
        Assert.Equal(0f, at.Y);
        Assert.Equal(-2f, at.Z);
        // Drawing the side again and again in one run must keep the same distance, whichever side
        // comes up.
        for (int i = 0; i < 20; i++)
        {
            rig.Monster.RandomizeSpawn();
            Assert.Equal(25f, MathF.Abs(rig.Monster.Transform.Position.X));
        }
    }

    [Fact]
    public void The_chase_force_is_twice_the_distance_per_sixtieth_of_a_second_times_the_speed()
    {
        using var rig = new MonsterRig();
        Assert.Equal(Vector2.Zero, rig.Monster.ChaseForce(1f / 60f)); // the target is not set yet

        rig.Monster.target = rig.Target;
        // Placed from the monster's middle, not from the origin, because the monster enters 25
        // units out. No step runs between the calls below, so the distance stays 10.
        rig.Target.Position = new Vector3(rig.Middle + new Vector2(0f, 10f), 0f);
        var force = rig.Monster.ChaseForce(1f / 60f);
        Assert.Equal(0f, force.X, 1e-3f);
        // 2 * 10 units * 1 sixtieth * speed 1 = 20. A step of 1/30 s counts as two sixtieths and
        // gives 40, and half the speed gives 10.
        Assert.Equal(20f, force.Y, 1e-3f);
        Assert.Equal(40f, rig.Monster.ChaseForce(1f / 30f).Y, 1e-3f);
        rig.Monster.speed = 0.5f;
        Assert.Equal(10f, rig.Monster.ChaseForce(1f / 60f).Y, 1e-3f);
    }

    [Fact]
    public void Without_a_target_the_monster_wobbles_in_place_and_its_face_floats_above_its_middle()
    {
        using var rig = new MonsterRig();
        var start = rig.Middle;
        rig.Host.RunSeconds(3f);
        Assert.True(Vector2.Distance(start, rig.Middle) < 0.2f, $"an idle monster stays put, moved {Vector2.Distance(start, rig.Middle)}");
        var face = rig.Monster.face!;
        // A tenth of a unit in front of the monster's depth of -2, on the side of the camera at
        // -10.
        Assert.Equal(-2.1f, face.Position.Z, 1e-4f);
        float lift = face.LocalPosition.Y - rig.Monster.controlNode!.Transform.LocalPosition.Y;
        Assert.InRange(lift, 0f, 0.26f);
    }

    /// <summary>
    /// The meshes are cut when read, not every tick: read now and then (as a window that draws some ticks), each
    /// holds the triangles, normals and bounds the plain cut of its vertices as they are gives.
    /// </summary>
    [Fact]
    public void A_chasing_monsters_meshes_read_after_any_ticks_hold_the_plain_cut_of_their_vertices()
    {
        using var rig = new MonsterRig();
        rig.Monster.target = rig.Target;
        // Puts the target on the side the monster entered from, so the chase is equally long for
        // either side.
        rig.Target.Position = new Vector3(MathF.Sign(rig.Middle.X) * 10f, 3f, 0f);
        for (int frame = 0; frame < 120; frame++)
        {
            rig.Host.Step();
            // Reads at frames 0, 3, 6, 7, 9, 12, 14 and so on, so one to three ticks pass between
            // reads and a cut left from an earlier tick would show.
            if (frame % 3 != 0 && frame % 7 != 0) continue;
            foreach (var mesh in new[] { rig.Monster.meshFilter!.Mesh, rig.Monster.shineMeshFilter!.Mesh })
            {
                // Built from the vertices as they are now, on a cloned array so that the two
                // meshes share no data. Triangles are set before the normals are worked out, since
                // normals come from them.
                var plain = new Mesh { Vertices = (Vector3[])mesh.Vertices.Clone(), Triangles = new SlimeTriangulator(mesh.Vertices).Triangulate() };
                plain.RecalculateNormals();
                plain.RecalculateBounds();
                Assert.Equal(plain.Triangles, mesh.Triangles);
                Assert.Equal(plain.Normals, mesh.Normals);
                Assert.Equal(plain.Bounds, mesh.Bounds);
            }
        }
    }

    [Fact]
    public void A_chasing_monster_reaches_its_target_and_keeps_its_round_shape_on_the_way()
    {
        using var rig = new MonsterRig();
        rig.Monster.target = rig.Target;
        float worst = 0f;
        void Run(float seconds)
        {
            for (int frame = 0; frame < seconds * 60; frame++)
            {
                rig.Host.Step();
                // Keeps the largest relative error of any spoke in any frame, so a brief dent
                // counts too. A spoke of 3.85 gives 0.1; the limit of 0.12 allows about 3.08 to
                // 3.92.
                foreach (var spoke in rig.Spokes()) worst = MathF.Max(worst, MathF.Abs(spoke / 3.5f - 1f));
                Assert.Equal(3 * 48, rig.Monster.meshFilter!.Mesh.Triangles.Length); // the outline never crosses itself
            }
        }

        // From its entry point to a target 15 units in, then a sharp turn back past where it came from.
        rig.Target.Position = new Vector3(MathF.Sign(rig.Middle.X) * 10f, 3f, 0f);
        Run(5f);
        Assert.True(Vector2.Distance(rig.Middle, rig.Target.Position.XY()) < 2f, "the monster has reached the target");
        // Mirrors the target through the origin, for example from (10, 3) to (-10, -3), about 21
        // units away.
        rig.Target.Position = new Vector3(-rig.Target.Position.X, -3f, 0f);
        Run(5f);
        Assert.True(Vector2.Distance(rig.Middle, rig.Target.Position.XY()) < 2f, "the monster has followed the target back");
        Assert.True(worst < 0.12f, $"no node strays more than 12 % from its resting distance (worst {worst:P0})");
        Assert.Equal(0, rig.Host.Log.ErrorCount);
    }

    [Fact]
    public void The_arena_monster_waits_inactive_and_sets_itself_up_when_woken()
    {
        using var host = new HeadlessHost();
        // Made without MonsterRig, which would add an active monster of its own.
        var monster = MonsterFactory.CreateFirstMonster(host.Runtime, new Vector3(0, 0, -2));
        host.Run(5);
        Assert.False(monster.Object.ActiveSelf);
        Assert.Empty(monster.Nodes);

        monster.Object.SetActive(true);
        host.Step();
        Assert.Equal(50, monster.Nodes.Count);
        // The monster was created at x = 0, so this shows that waking it also moved it to an entry
        // point.
        Assert.Equal(25f, MathF.Abs(monster.Transform.Position.X));
    }

    [Fact]
    public void Two_overlapping_monsters_are_drawn_one_whole_over_the_other()
    {
        using var rig = new MonsterRig();
        var second = MonsterFactory.Template().Instantiate(rig.Host.Runtime);
        // Lets the second monster build its parts before it is moved onto the first; the step
        // after the move brings both up to date for drawing.
        rig.Host.Step();
        second.Transform.Position = rig.Monster.Transform.Position; // both spawn at the same depth
        rig.Host.Step();
        var drawn = new List<Renderer>();
        rig.Host.Runtime.Render.CollectVisible(drawn);
        // Maps each renderer, in drawing order, to the monster above it and drops those that
        // belong to none.
        var owners = drawn.Select(r => r.GetComponentInParent<Slime>()).Where(s => s != null).ToList();
        // Guards the checks below against passing on a nearly empty list.
        Assert.True(owners.Count >= 8, $"only {owners.Count} monster parts drawn");
        // Every part of the older monster (its face and outline too) comes before any part of the newer one.
        int firstOfSecond = owners.IndexOf(second);
        // Fails both at -1, when the second monster is not drawn, and at 0, when it is drawn
        // first.
        Assert.True(firstOfSecond > 0);
        // IndexOf finds the first part of the second monster, so what comes before belongs to the
        // older one; this makes sure that none of the older one's parts follow.
        Assert.All(owners.Skip(firstOfSecond), owner => Assert.Same(second, owner));
    }
}
