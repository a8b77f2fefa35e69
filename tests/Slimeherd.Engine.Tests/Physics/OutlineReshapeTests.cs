using System.Numerics;
using System.Text;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Tests.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Slimeherd.Engine.Tests.Physics;

/// <summary>
/// A monster's trigger outline changes every frame. It is cut by our own copy of the library's partition
/// and the existing fixtures are reshaped in place; both must give what the library's own way gives.
/// </summary>
public class OutlineReshapeTests
{
    private const float Step = GameClock.TickSeconds;

    public enum Family { Star, Wobble, Convex, MonsterRing, RepeatedPoints, NearlyStraightRuns, Skyline }

    /// <summary>A closed outline of <paramref name="family"/>, 8 to 64 points, as a monster's ring or worse.</summary>
    private static Vector2[] Outline(Family family, GameRandom random)
    {
        if (family == Family.Skyline) return Skyline(random);
        int n = random.Range(8, 65);
        float radius = random.Range(1f, 5f);
        var points = new List<Vector2>();
        float phase = random.Range(0f, MathF.Tau);
        int lobes = random.Range(2, 7);
        for (int i = 0; i < n; i++)
        {
            float a = phase + i * MathF.Tau / n;
            float r = family switch
            {
                Family.Star => radius * (i % 2 == 0 ? 1f : random.Range(0.3f, 0.9f)),
                Family.Wobble => radius * (1f + random.Range(0.1f, 0.35f) * MathF.Sin(lobes * a) + random.Range(-0.05f, 0.05f)),
                Family.Convex => radius,
                Family.MonsterRing => radius * (1f + 0.08f * MathF.Sin(lobes * a + phase) + random.Range(-0.03f, 0.03f)),
                _ => radius * (1f + 0.2f * MathF.Sin(lobes * a)),
            };
            var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            points.Add(p);
            if (family == Family.RepeatedPoints && random.Value < 0.3f)
                points.Add(random.Value < 0.5f ? p : p + new Vector2(random.Range(-2e-3f, 2e-3f), random.Range(-2e-3f, 2e-3f)));
            if (family == Family.NearlyStraightRuns && random.Value < 0.3f)
            {
                // A run of points along the edge to the next corner, a hair off the straight line.
                float b = phase + (i + 1) * MathF.Tau / n;
                var next = new Vector2(MathF.Cos(b), MathF.Sin(b)) * radius * (1f + 0.2f * MathF.Sin(lobes * b));
                for (int k = 1; k <= 3; k++)
                    points.Add(Vector2.Lerp(p, next, k / 4f) + new Vector2(random.Range(-1e-5f, 1e-5f), random.Range(-1e-5f, 1e-5f)));
            }
        }
        return points.ToArray();
    }

    /// <summary>Upright and flat edges only, some in line with the next: normals with signed zeros, corners that are not corners.</summary>
    private static Vector2[] Skyline(GameRandom random)
    {
        int columns = random.Range(3, 32);
        var points = new List<Vector2> { Vector2.Zero, new(columns, 0) };
        for (int k = columns - 1; k >= 0; k--)
        {
            float height = random.Range(1, 5) * 0.5f;
            points.Add(new Vector2(k + 1, height));
            points.Add(new Vector2(k, height));
        }
        return points.ToArray();
    }

    /// <summary>The outline as the collider hands it to the partition, or null where the collider would not cut it.</summary>
    private static Vertices? AsColliderCuts(Vector2[] outline)
    {
        var verts = new Vertices(outline.Select(p => new AVector2(p.X, p.Y)));
        PolygonCollider.RemoveRepeats(verts);
        if (verts.Count < 3 || MathF.Abs(verts.GetSignedArea()) < 1e-5f) return null;
        if (!verts.IsCounterClockWise()) verts.Reverse();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex()) return null;
        return OutlineGeometry.IsSimple(verts) ? verts : null;
    }

    [Theory]
    [InlineData(Family.Star, 1u)]
    [InlineData(Family.Wobble, 2u)]
    [InlineData(Family.Convex, 3u)]
    [InlineData(Family.MonsterRing, 4u)]
    [InlineData(Family.RepeatedPoints, 5u)]
    [InlineData(Family.NearlyStraightRuns, 6u)]
    [InlineData(Family.Skyline, 7u)]
    public void The_reused_partition_gives_the_library_pieces_bit_for_bit(Family family, ulong seed)
    {
        var random = new GameRandom(seed);
        var partition = new ConvexPartition();
        var shape = PolygonShapes.CreateReusable();
        int compared = 0, gaveUp = 0;
        for (int i = 0; i < 300; i++)
        {
            var outline = AsColliderCuts(Outline(family, random));
            if (outline == null) continue;
            try
            {
                partition.Cut(outline);
            }
            catch (InvalidOperationException)
            {
                // Near-straight runs can send the library's partition splitting for ever, until the stack overflows;
                // ours gives up instead and the collider keeps its last shape.
                gaveUp++;
                continue;
            }
            var expected = ConvexPartition.CutWithLibrary(outline);
            Assert.Equal(Describe(expected), Describe(partition.Pieces));
            foreach (var piece in partition.Pieces)
            {
                // The shape made in place equals the one the library's constructor makes from the piece.
                PolygonShapes.SetOutline(shape, piece);
                Assert.Equal(Describe(new PolygonShape(new Vertices(piece), 1f)), Describe(shape));
            }
            compared++;
        }
        Assert.True(compared >= 100, $"only {compared} outlines reached the partition");
        Assert.True(gaveUp <= compared / 10, $"{gaveUp} outlines did not come apart");
    }

    [Fact]
    public void An_outline_the_library_would_split_for_ever_keeps_the_last_good_shape()
    {
        var random = new GameRandom(6);
        var partition = new ConvexPartition();
        Vector2[] endless;
        while (true)
        {
            var candidate = Outline(Family.NearlyStraightRuns, random);
            var verts = AsColliderCuts(candidate);
            if (verts == null) continue;
            try
            {
                partition.Cut(verts);
            }
            catch (InvalidOperationException)
            {
                endless = candidate;
                break;
            }
        }
        using var host = new HeadlessHost();
        var collider = host.Runtime.CreateObject("blob").AddComponent<PolygonCollider>();
        collider.SetPath(0, MonsterBreathing(0));
        host.Step();
        var before = collider.fixtures.ToList();
        collider.SetPath(0, endless);
        host.Step();
        Assert.Equal(before, collider.fixtures);
    }

    private static string Describe(IReadOnlyList<Vertices> pieces)
    {
        var sb = new StringBuilder();
        foreach (var piece in pieces) sb.Append(Bits(piece)).Append(" | ");
        return sb.ToString();
    }

    private static string Describe(PolygonShape shape) =>
        $"{Bits(shape.Vertices)} n {Bits(shape.Normals)} m {Bits(shape.MassData.Area)} {Bits(shape.MassData.Mass)} " +
        $"{Bits(shape.MassData.Inertia)} {Bits(shape.MassData.Centroid.X)} {Bits(shape.MassData.Centroid.Y)}";

    private static string Bits(IEnumerable<AVector2> points) => string.Join(" ", points.Select(p => $"{Bits(p.X)},{Bits(p.Y)}"));

    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8");

    /// <summary>A monster-like scene: a still trigger outline, one on a spinning body, and balls crossing or resting in them.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly PolygonCollider Monster;
        public readonly PolygonCollider Spinner;
        public readonly RigidBody SpinnerBody;
        public readonly List<RigidBody> Balls = new();
        public readonly Probe MonsterProbe;
        public readonly Probe SpinnerProbe;

        public Scene(bool reshapeInPlace)
        {
            Host.Runtime.Physics.ReshapesInPlace = reshapeInPlace;
            var monster = Host.Runtime.CreateObject("monster");
            Monster = monster.AddComponent<PolygonCollider>();
            Monster.IsTrigger = true;
            MonsterProbe = monster.AddComponent<Probe>();

            var spinner = Host.Runtime.CreateObject("spinner");
            spinner.Transform.Position = new Vector3(20, 0, 0);
            SpinnerBody = spinner.AddComponent<RigidBody>();
            SpinnerBody.Mass = 2f;
            spinner.AddComponent<CircleCollider>().Radius = 0.5f;
            Spinner = spinner.AddComponent<PolygonCollider>();
            Spinner.IsTrigger = true;
            SpinnerProbe = spinner.AddComponent<Probe>();

            AddBall("crosser", new Vector2(-9, 0.5f), new Vector2(6, 0));
            AddBall("diver", new Vector2(0, 9), new Vector2(0, -4));
            AddBall("sleeper", new Vector2(1.5f, -1f), Vector2.Zero);
            AddBall("orbiter", new Vector2(20, 5), new Vector2(0, -3));
        }

        /// <summary>A ball dropped into the crowd this frame, heading for the middle.</summary>
        public void Drop(Vector2 at, int frame)
        {
            var ball = Host.Runtime.CreateObject($"dropped {frame}");
            ball.Transform.Position = new Vector3(at, 0);
            var rb = ball.AddComponent<RigidBody>();
            ball.AddComponent<CircleCollider>().Radius = 0.3f;
            rb.AddImpulse(new Vector2(0.5f, 0.3f));
            Balls.Add(rb);
        }

        private void AddBall(string name, Vector2 at, Vector2 velocity)
        {
            var ball = Host.Runtime.CreateObject(name);
            ball.Transform.Position = new Vector3(at, 0);
            var rb = ball.AddComponent<RigidBody>();
            ball.AddComponent<CircleCollider>().Radius = 0.4f;
            Host.Step();
            rb.Velocity = velocity;
            Balls.Add(rb);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A 50-point ring whose lobes swell, travel and fold over the frames, now and then into a crossing tangle.</summary>
    private static Vector2[] ScriptedRing(int frame)
    {
        var ring = new Vector2[50];
        float depth = 0.05f + 0.3f * (0.5f + 0.5f * MathF.Sin(frame * 0.05f));
        for (int i = 0; i < ring.Length; i++)
        {
            float a = i * MathF.Tau / ring.Length;
            float r = 3f * (1f + depth * MathF.Sin(3 * a + frame * 0.07f)) + 0.02f * MathF.Sin(frame * 1.3f + i * 2.1f);
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r + new Vector2(0.02f * frame - 1f, 0f);
        }
        if (frame % 37 == 36) (ring[10], ring[30]) = (ring[30], ring[10]);
        return ring;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the ball resting in the monster falls asleep while every update is made in place
    public void A_trigger_reshaped_in_place_answers_as_one_rebuilt_every_frame(bool steadyPieces)
    {
        Func<int, Vector2[]> ring = steadyPieces ? MonsterBreathing : ScriptedRing;
        using var inPlace = new Scene(reshapeInPlace: true);
        using var rebuilt = new Scene(reshapeInPlace: false);
        int keptFixtures = 0, rebuiltFixtures = 0, regrouped = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame == 30) inPlace.SpinnerBody.AngularVelocity = rebuilt.SpinnerBody.AngularVelocity = 90f;
            if (frame == 150) foreach (var s in new[] { inPlace, rebuilt }) s.Balls[2].AddImpulse(new Vector2(0.3f, 0));
            // New bodies keep joining a crowd, so the broad phase keeps pairing up fresh solid contacts.
            if (frame % 6 == 0 && frame < 180) foreach (var s in new[] { inPlace, rebuilt }) s.Drop(new Vector2(-1.5f + 0.25f * (frame % 5), 0.2f * (frame % 7) - 0.6f), frame);
            var before = inPlace.Monster.fixtures.FirstOrDefault();
            int piecesBefore = inPlace.Monster.fixtures.Count;
            foreach (var s in new[] { inPlace, rebuilt })
            {
                s.Monster.SetPath(0, ring(frame));
                s.Spinner.SetPath(0, ring(frame + 100).Select(p => p * 0.4f).ToArray());
            }
            Assert.Equal(Answers(rebuilt), Answers(inPlace));
            if (before != null && inPlace.Monster.fixtures.FirstOrDefault() == before)
            {
                keptFixtures++;
                if (inPlace.Monster.fixtures.Count != piecesBefore) regrouped++;
            }
            else rebuiltFixtures++;
            inPlace.Host.Step();
            rebuilt.Host.Step();
            Assert.Equal(State(rebuilt), State(inPlace));
        }
        Assert.True(keptFixtures > 50 && (steadyPieces || (rebuiltFixtures > 20 && regrouped > 50)),
            $"{keptFixtures} frames reshaped in place ({regrouped} of them into more or fewer pieces), {rebuiltFixtures} rebuilt");
        Assert.NotEmpty(inPlace.MonsterProbe.triggers);
        Assert.NotEmpty(inPlace.SpinnerProbe.triggers);
    }

    /// <summary>Circle overlaps and ray casts over a grid around both outlines.</summary>
    private static string Answers(Scene s)
    {
        var physics = s.Host.Runtime.Physics;
        var sb = new StringBuilder();
        var found = new List<Collider>();
        var hits = new List<RaycastHit>();
        foreach (var centre in new[] { Vector2.Zero, new Vector2(20, 0) })
        {
            for (float x = -5f; x <= 5f; x += 0.45f)
            for (float y = -5f; y <= 5f; y += 0.45f)
            {
                physics.OverlapCircleAll(centre + new Vector2(x, y), 0.2f, LayerMask.Everything, found);
                sb.Append(string.Join(",", found.Select(c => c.Object.Name))).Append(';');
            }
            for (int k = 0; k < 24; k++)
            {
                float a = k * MathF.Tau / 24 + 0.1f;
                var from = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 7f;
                physics.RaycastAll(from, centre - from + new Vector2(0.3f * MathF.Sin(k), 0f), 14f, LayerMask.Everything, hits);
                foreach (var h in hits)
                    sb.Append(h.Collider.Object.Name).Append(Bits(h.Point.X)).Append(Bits(h.Point.Y)).Append(Bits(h.Normal.X))
                        .Append(Bits(h.Normal.Y)).Append(Bits(h.Distance)).Append(';');
            }
        }
        return sb.ToString();
    }

    /// <summary>Triggers entered so far, per probe and in order, and every body's motion and mass, to the bit.</summary>
    private static string State(Scene s)
    {
        var sb = new StringBuilder();
        sb.Append(string.Join(",", s.MonsterProbe.triggers.Select(c => c.Object.Name))).Append('|');
        sb.Append(string.Join(",", s.SpinnerProbe.triggers.Select(c => c.Object.Name))).Append('|');
        foreach (var rb in s.Balls.Append(s.SpinnerBody))
        {
            var body = rb.Body!;
            sb.Append(Bits(body.Position.X)).Append(Bits(body.Position.Y)).Append(Bits(body.Rotation))
                .Append(Bits(body.LinearVelocity.X)).Append(Bits(body.LinearVelocity.Y)).Append(Bits(body.AngularVelocity))
                .Append(Bits(body.Mass)).Append(Bits(body.Inertia)).Append(Bits(body.LocalCenter.X)).Append(Bits(body.LocalCenter.Y))
                .Append(body.Awake).Append(';');
        }
        return sb.ToString();
    }

    [Fact]
    public void Reshaping_a_monster_outline_allocates_nothing_once_warmed_up()
    {
        using var scene = new Scene(reshapeInPlace: true);
        scene.Balls[2].Velocity = new Vector2(0f, 0.4f); // a body asleep in a trigger makes it rebuild, so this one drifts off
        var physics = scene.Host.Runtime.Physics;
        var rings = Enumerable.Range(0, 100).Select(MonsterBreathing).ToArray();
        var first = scene.Monster.fixtures.FirstOrDefault();
        long fewest = long.MaxValue;
        // The first pass warms up. In a full parallel test run a pass now and then picks up a few kilobytes on
        // this thread from outside the update (the same outlines allocate nothing when run alone); an
        // allocation of the update itself would show in every pass.
        for (int pass = 0; pass < 4; pass++)
        {
            first = scene.Monster.fixtures.FirstOrDefault();
            long allocated = 0;
            foreach (var ring in rings)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                scene.Monster.SetPath(0, ring);
                physics.SyncForQuery();
                allocated += GC.GetAllocatedBytesForCurrentThread() - start;
                scene.Host.Step();
            }
            if (pass > 0) fewest = Math.Min(fewest, allocated);
        }
        Assert.Same(first, scene.Monster.fixtures[0]); // every update of the last pass was made in place
        Assert.Equal(0, fewest);
    }

    /// <summary>A monster's ring as it breathes and drifts: its pieces keep their number.</summary>
    private static Vector2[] MonsterBreathing(int frame)
    {
        var ring = new Vector2[Slimeherd.Game.Slime.RingPoints];
        float breath = 3f * (1f + 0.03f * MathF.Sin(frame * 0.2f));
        var drift = new Vector2(0.01f * frame, 0f);
        for (int i = 0; i < ring.Length; i++)
        {
            float a = i * MathF.Tau / ring.Length;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * breath * (1f + 0.1f * MathF.Sin(3 * a)) + drift;
        }
        return ring;
    }
}
