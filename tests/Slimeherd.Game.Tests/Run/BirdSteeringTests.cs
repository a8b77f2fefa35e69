/*
 * Tests how a single slime steers: the pull toward the pointer, separation, alignment, cohesion,
 * facing, the speed limit and the fading speed factor, with one group test at the end. OneSlime
 * sets up the cases that need a slime at a known place; the others move birds[0] to the origin or
 * leave it where it starts. Rules that return a vector are called directly, while the rest are
 * seen through arena steps.
 */
using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Tests.Run;

public class BirdSteeringTests
{
    private const float Step = GameClock.TickSeconds;

    /// <summary>An arena stepped once per physics step, with one slime at rest at <paramref name="at"/>.</summary>
    private static (ArenaHost Arena, Bird Bird) OneSlime(Vector3 at, Vector3 pointer)
    {
        // The arena is created unstarted so that the flock can be moved first; the first step then
        // creates the slime where the flock stands. Until that step birds[0] does not exist. The
        // pointer moves to its real target only afterwards, so the setup step pulls nothing. The
        // caller has to dispose the arena.
        var arena = new ArenaHost(start: false);
        arena.Flock.Transform.Position = at;
        arena.PointAt(at);
        arena.Step();
        var bird = arena.Flock.birds[0];
        arena.PointAt(pointer);
        return (arena, bird);
    }

    [Theory]
    [InlineData(1f, 2f)]   // within 2 units the pull has the length 200 × frame time
    [InlineData(5f, 5f)]   // beyond, 100 × frame time × distance
    [InlineData(0f, 0f)]   // a slime exactly at the point is not pulled
    public void A_lone_slime_is_pulled_toward_the_point_harder_with_distance(float distance, float factor)
    {
        var start = new Vector3(-15f, 6f, 0f); // a quiet corner, clear of rocks and bumpers
        var (arena, bird) = OneSlime(start, start + new Vector3(distance, 0f, 0f));
        using var _ = arena;
        bird.body!.Velocity = Vector2.Zero;
        arena.Step(); // the force is added in this frame's update...
        // Speed and place are reset between the two steps, so the result comes from the one
        // pending force, computed at exactly the start point.
        bird.body.Velocity = Vector2.Zero;
        bird.Transform.Position = start;
        arena.Step(); // ...and acts over the next physics step
        float force = 100f * Step * factor;
        // The force over the mass gives the acceleration, one step of it gives the speed, and drag
        // then takes its share for that step. At distance 5 the force is 100 / 60 × 5, about 8.33.
        float expected = force / bird.body.Mass * Step * (1f - Step * bird.body.Drag);
        Assert.Equal(expected, bird.body.Velocity.X, 3);
        Assert.Equal(0f, bird.body.Velocity.Y, 3);
    }

    [Fact]
    public void Separation_weighs_close_neighbours_by_inverse_distance_and_ignores_exact_overlaps()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        flock.AddBird(new Vector3(0.5f, 0f, 0f));
        flock.AddBird(new Vector3(0f, 0f, 0f));
        flock.AddBird(new Vector3(0f, 0.7f, 0f));
        flock.AddBird(new Vector3(2f, 0f, 0f));
        var self = flock.birds[0];
        self.Transform.Position = Vector3.Zero;
        var others = flock.birds.Skip(1).ToList();
        // Neighbour at 0.5 to the right pushes left with 1/0.5; the one at distance 0 and the one at 2 do not count.
        var push = self.Separate(others);
        // The two neighbours that count give (-1/0.5, -1/0.7), and the sum is divided by 2, the
        // number that counted, not by the four passed in. The result is about (-1, -0.714).
        Assert.Equal(new Vector2(-2f / 2f, -1f / 0.7f / 2f).X, push.X, 4);
        Assert.Equal(-1f / 0.7f / 2f, push.Y, 4);
        // Here the overlapping slime is the only neighbour, so nothing counts and the result must
        // be zero, not a division by zero.
        Assert.Equal(Vector2.Zero, self.Separate(new List<Bird> { flock.birds[2] }));
    }

    [Fact]
    public void Alignment_and_cohesion_use_neighbours_closer_than_three()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        flock.AddBird(new Vector3(2f, 0f, 0f));
        flock.AddBird(new Vector3(0f, 2f, 0f));
        flock.AddBird(new Vector3(3f, 0f, 0f)); // exactly 3 away: not counted
        var self = flock.birds[0];
        self.Transform.Position = Vector3.Zero;
        self.body!.Velocity = new Vector2(1f, 0f);
        flock.birds[1].body!.Velocity = new Vector2(0f, 4f);
        flock.birds[2].body!.Velocity = new Vector2(2f, 0f);
        // The speed of 100 is deliberately large: if this slime were counted, the mean would be
        // far off.
        flock.birds[3].body!.Velocity = new Vector2(100f, 0f);
        var others = flock.birds.Skip(1).ToList();
        // The neighbours' mean velocity is ((0, 4) + (2, 0)) / 2 = (1, 2); less the slime's own
        // (1, 0) that leaves (0, 2).
        Assert.Equal(new Vector2(1f - 1f, 2f), self.Align(others));
        // The mean of the places (2, 0) and (0, 2) is (1, 1), seen from a slime at the origin.
        Assert.Equal(new Vector2(1f, 1f), self.Cohesion(others));
        Assert.Equal(Vector2.Zero, self.Align(new List<Bird>()));
        Assert.Equal(Vector2.Zero, self.Cohesion(new List<Bird>()));
    }

    [Fact]
    public void A_slime_faces_its_motion_and_a_resting_one_turns_to_minus_ninety()
    {
        var (arena, bird) = OneSlime(new Vector3(-15f, 6f, 0f), new Vector3(-15f, 6f, 0f));
        using var _ = arena;
        bird.body!.Velocity = Vector2.Zero;
        arena.Step();
        // Both expected angles fit the direction of motion less 90 degrees: no motion counts as 0
        // and gives -90, straight up is 90 and gives 0.
        Assert.Equal(-90f, bird.Transform.Angle, 2);
        bird.body.Velocity = new Vector2(0f, 3f);
        arena.Step();
        Assert.Equal(0f, bird.Transform.Angle, 1);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]
    [InlineData(2f, 20f)]
    public void The_speed_cap_is_ten_times_the_speed_factor(float speedMod, float expected)
    {
        var (arena, bird) = OneSlime(new Vector3(-15f, 6f, 0f), new Vector3(-15f, 6f, 0f));
        using var _ = arena;
        bird.speedMod = speedMod;
        bird.body!.Velocity = new Vector2(12f, 0f);
        // Above the limit the speed is set to the cap, not just cut down to it: 12 falls to 10 at
        // factor 1, but rises to 15 and 20 at factors 1.5 and 2. A speed of 9 is left alone at all
        // three factors.
        bird.LimitVelocity();
        Assert.Equal(expected, bird.body.Velocity.Length(), 3);
        bird.body.Velocity = new Vector2(9f, 0f);
        bird.LimitVelocity();
        Assert.Equal(9f, bird.body.Velocity.Length(), 3);
    }

    [Fact]
    public void The_speed_factor_relaxes_to_one_within_a_second()
    {
        using var arena = new ArenaHost();
        var bird = arena.Flock.birds[0];
        bird.speedMod = 2f;
        // The factor falls evenly by 1 a second, so 30 ticks take it from 2 to 1.5.
        arena.Run(30);
        Assert.Equal(1.5f, bird.speedMod, 2);
        arena.Run(30);
        Assert.Equal(1f, bird.speedMod, 5);
        arena.Step();
        // Sixty small subtractions may miss 1 by a rounding error; the next step has to land on it
        // exactly.
        Assert.Equal(1f, bird.speedMod);
    }

    [Fact]
    public void A_group_follows_the_pointer_across_the_arena_and_stays_apart()
    {
        using var arena = new ArenaHost();
        arena.Flock.birds[0].Transform.Position = new Vector3(-15f, 7f, 0f);
        // Integer division makes three rows of three, at x -16 to -14 and y 4 to 6, just below the
        // first slime.
        for (int i = 0; i < 9; i++) arena.Flock.AddBird(new Vector3(-16f + (i % 3), 4f + i / 3, 0f));
        arena.PointAt(new Vector3(15f, 6f, 0f));
        arena.RunSeconds(5f);
        var center = arena.Flock.birds.Aggregate(Vector3.Zero, (s, b) => s + b.Transform.Position) / arena.Flock.birds.Count;
        Assert.True(Vector2.Distance(center.XY(), new Vector2(15f, 6f)) < 2.5f, $"the group gathered at {center}");
        var birds = arena.Flock.birds;
        for (int i = 0; i < birds.Count; i++)
            for (int j = i + 1; j < birds.Count; j++)
                Assert.True(Vector3.Distance(birds[i].Transform.Position, birds[j].Transform.Position) > 0.5f, "slimes do not sink into each other");
    }
}
