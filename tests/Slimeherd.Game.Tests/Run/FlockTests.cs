/*
 * Tests the Flock, which runs the arena: the score display, the start of a run, the search for
 * free points, the camera's focus, the multiplier, the end of a run and the chosen look. The tests
 * use an ArenaHost, set fields of its flock directly and step time by hand. Those about the start
 * pass start: false, because the first step is what places the first slime and the pickup. Several
 * tests rely on one definition of a free point: within the walls and clear of colliders.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game.Tests.Run;

public class FlockTests
{
    /// <summary>
    /// The cases cover the step from three to four digits, a negative score, whose sign stays with
    /// the first group, and the largest long.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1 000")]
    [InlineData(1234567L, "1 234 567")]
    [InlineData(-45000L, "-45 000")]
    [InlineData(long.MaxValue, "9 223 372 036 854 775 807")]
    public void Scores_are_grouped_in_thousands_with_spaces(long score, string expected) =>
        Assert.Equal(expected, Flock.FormatScore(score));

    [Fact]
    public void The_run_starts_with_one_slime_where_the_flock_stands_and_the_pickup_at_a_free_point()
    {
        using var arena = new ArenaHost(start: false);
        arena.Flock.Transform.Position = new Vector3(3f, 2f, 0f);
        // The pointer is put on the same spot, so the flock does not move away before the slime
        // appears.
        arena.PointAt(new Vector3(3f, 2f, 0f));
        arena.Step();
        var flock = arena.Flock;
        Assert.Single(flock.birds);
        Assert.Equal(new Vector3(3f, 2f, 0f), flock.birds[0].Transform.Position);
        Assert.Equal(1, flock.multi);
        Assert.Same(flock.Monsters[0], flock.birdTemplate);
        var pickup = flock.pickup!.Position;
        Assert.True(Vector2.Distance(pickup.XY(), new Vector2(3f, 2f)) > 1f, "the pickup keeps clear of the first slime");
        Assert.True(flock.cursor!.ActiveSelf);
        Assert.False(arena.Runtime.Screen.CursorVisible);
    }

    [Fact]
    public void A_flock_starting_inside_a_wall_places_its_first_slime_at_a_free_point()
    {
        using var arena = new ArenaHost(start: false);
        arena.Flock.Transform.Position = new Vector3(0f, 12.5f, 0f); // inside the top wall
        arena.Step();
        var first = arena.Flock.birds[0].Transform.Position;
        Assert.NotEqual(new Vector3(0f, 12.5f, 0f), first);
        // The replacement comes from the sampling area, x within 18 and y within 8 of the middle,
        // and not from the nearest gap beside the wall.
        Assert.InRange(first.X, -18f, 18f);
        Assert.InRange(first.Y, -8f, 8f);
    }

    [Theory]
    [InlineData(0f, 12.5f, false)]   // inside the top wall
    [InlineData(0f, 9.8f, false)]    // within 1 of the top wall
    [InlineData(0f, 30f, false)]     // beyond the arena
    [InlineData(-30f, 0f, false)]    // beyond the arena, to the side
    [InlineData(-10.5f, 3.2f, false)] // in a rock
    [InlineData(6f, 0f, true)]
    [InlineData(-5f, -3f, true)]
    public void Inside_means_within_the_walls_and_clear_of_every_collider(float x, float y, bool inside)
    {
        using var arena = new ArenaHost();
        // Two conditions have to hold: an odd number of walls above the point, and no collider
        // within the free radius. At (0, 30) there is no wall above, so the count is zero and the
        // point is outside; at (0, 9.8) the count is fine but the top wall is too near.
        Assert.Equal(inside, arena.Flock.IsInside(new Vector3(x, y, 0f)));
    }

    [Fact]
    public void Points_near_the_pickup_trigger_are_not_free()
    {
        using var arena = new ArenaHost();
        var pickup = arena.Flock.pickup!.Position;
        // The pickup's collider is only a trigger, yet it counts as an obstacle here.
        Assert.False(arena.Flock.IsInside(pickup + new Vector3(0.5f, 0f, 0f)));
    }

    [Fact]
    public void Random_level_points_lie_in_the_sampling_area_and_clear_of_colliders()
    {
        using var arena = new ArenaHost();
        var physics = arena.Runtime.Physics;
        for (int i = 0; i < 300; i++)
        {
            var p = arena.Flock.GetPointInLevel();
            Assert.InRange(p.X, -18f, 18f);
            Assert.InRange(p.Y, -8f, 8f);
            Assert.Equal(0f, p.Z);
            Assert.Null(physics.OverlapCircle(p.XY(), 1f));
        }
    }

    /// <summary>The search as first written: the ray, then the overlap, for every draw, keeping the last draw inside the walls.</summary>
    private static Vector3 PlainPointInLevel(Flock flock, Engine.Physics.PhysicsWorld physics)
    {
        var hits = new List<Engine.Physics.RaycastHit>();
        var overlaps = new List<Engine.Physics.Collider>();
        Vector3? insideWalls = null;
        for (int i = 0; i < Flock.MaxPointDraws; i++)
        {
            var point = flock.GetRandomPoint();
            physics.RaycastAll(point.XY(), Vector2.UnitY, Flock.InsideRayLength, flock.wallMask, hits);
            // An even number of walls above means the point is outside, so it is not even worth
            // keeping as a fallback.
            if (hits.Count % 2 == 0) continue;
            // The mask takes in all layers, so slimes, monsters and the pickup block a point too,
            // not only walls.
            physics.OverlapCircleAll(point.XY(), Flock.FreeRadius, Engine.Physics.LayerMask.Everything, overlaps);
            if (overlaps.Count == 0) return point;
            // Overwritten by each later crowded draw, so the last one is returned if no draw turns
            // out free.
            insideWalls = point;
        }
        return insideWalls ?? Vector3.Zero;
    }

    [Theory]
    [InlineData(0f)]    // an open arena: the first free draw
    [InlineData(6f)]    // a crowded one: many draws fail on the overlap
    [InlineData(40f)]   // nothing free at all: the last crowded draw inside the walls
    public void The_point_search_tests_the_overlap_first_and_still_finds_the_plain_searchs_point(float blockerRadius)
    {
        Vector3[] Search(bool plain)
        {
            // Each search gets a new arena, so both start from the same random state. Comparing
            // five points in a row also checks the number of draws: if one search drew once more
            // than the other, the next point would differ.
            using var arena = new ArenaHost();
            if (blockerRadius > 0f)
            {
                var blocker = arena.Runtime.CreateObject("blocker");
                blocker.AddComponent<Engine.Physics.CircleCollider>().Radius = blockerRadius;
                // As a trigger the blocker makes points crowded without pushing any bodies about.
                // With radius 40 it covers the whole sampling area, whose corners are only about
                // 19.7 from the middle.
                blocker.GetComponent<Engine.Physics.CircleCollider>()!.IsTrigger = true;
            }
            var found = new Vector3[5];
            for (int i = 0; i < found.Length; i++)
                found[i] = plain ? PlainPointInLevel(arena.Flock, arena.Runtime.Physics) : arena.Flock.GetPointInLevel();
            return found;
        }
        Assert.Equal(Search(plain: true), Search(plain: false));
    }

    [Fact]
    public void Without_any_free_point_the_search_gives_up_logs_once_and_uses_the_middle()
    {
        using var arena = new ArenaHost();
        arena.Flock.wallMask = 0; // no wall is ever crossed, so no point counts as inside
        Assert.Equal(Vector3.Zero, arena.Flock.GetPointInLevel());
        // The second search fails in the same way, but the log must still hold a single line.
        Assert.Equal(Vector3.Zero, arena.Flock.GetPointInLevel());
        Assert.Equal(1, arena.Host.Log.Recent.Count(e => e.Message.Contains("no free point")));
    }

    [Fact]
    public void Without_slimes_the_focus_is_between_pointer_and_pickup()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        foreach (var bird in flock.birds.ToArray()) bird.Object.Destroy();
        // The list is cleared directly and not through RemoveBird, which would set off the end of
        // the run.
        flock.birds.Clear();
        flock.Transform.Position = new Vector3(-4f, 2f, 0f);
        flock.pickup!.Position = new Vector3(4f, -4f, 0f);
        // The focus is the mean of (-4, 2) and (4, -4). The distance between them is the root of
        // 8² + 6², which is 10.
        Assert.Equal(new Vector3(0f, -1f, 0f), flock.GetFocusPoint());
        Assert.Equal(10f, flock.GetMaxDistance(), 4);
    }

    [Fact]
    public void Focus_and_spread_take_every_slime_into_account()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        flock.AddBird(new Vector3(6f, 0f, 0f));
        flock.Transform.Position = Vector3.Zero;
        flock.birds[0].Transform.Position = new Vector3(0f, 3f, 0f);
        flock.pickup!.Position = new Vector3(-2f, 0f, 0f);
        // Four points are averaged, the flock's own, both slimes and the pickup: x is (0 + 0 + 6 -
        // 2) / 4 = 1 and y is 3 / 4.
        Assert.Equal(new Vector3(1f, 0.75f, 0f), flock.GetFocusPoint());
        // The spread is measured from the flock's point, where the farthest slime is 6 away. The
        // slimes are about 6.7 apart and the pickup is 8 from the far one, but those distances do
        // not count.
        Assert.Equal(6f, flock.GetMaxDistance(), 4);
    }

    [Fact]
    public void A_score_jump_is_counted_up_fast_then_steadily_to_the_exact_value()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        flock.score = 1000;
        var shown = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            arena.Step();
            shown.Add(flock.shownScore);
        }
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "the display never counts down");
        // The bounds fit a count that closes twice the remaining gap per second, but at least 40
        // points a second. After one second about 135 of the 1000 are left, so roughly 865 is
        // shown.
        Assert.InRange(shown[59], 800f, 900f); // after one second: most of the way, approaching exponentially
        // The gap is down to 20 after about 117 steps, and 30 more at the steady rate make about
        // 147. The search is for exactly 1000, so a display that only came close would give 0 here
        // and fail.
        int reached = shown.IndexOf(1000f) + 1;
        Assert.InRange(reached, 140, 150); // the last 20 points at 40 per second
        Assert.Equal("1 000", flock.scoreText!.Text);
    }

    [Fact]
    public void Losing_a_slime_resets_the_multiplier_and_the_end_check_repeats_until_the_last_is_gone()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        flock.AddBird(new Vector3(5f, 0f, 0f));
        var first = flock.birds[0];
        var second = flock.birds[1];
        flock.multi = 4;
        flock.multiText!.Text = "x4";
        // RemoveBird only takes the slime off the list and arms the timers; with one slime left it
        // arms the end check, not the game over.
        flock.RemoveBird(first);
        Assert.Equal(1, flock.multi);
        Assert.Equal("x1", flock.multiText.Text);
        Assert.True(flock.IsInvoking(nameof(Flock.CheckForEnd)));
        Assert.False(flock.IsInvoking(nameof(Flock.GameOver)));
        // Five seconds span two checks, at 2 and 4 seconds, and each finds the second slime still
        // there.
        arena.RunSeconds(5f);
        Assert.True(flock.IsInvoking(nameof(Flock.CheckForEnd)), "the check re-arms every 2 seconds while slimes remain");

        flock.multiText.Text = "x1";
        // Removing the last slime swaps the repeating check for a single game over call one second
        // later, which the waits of 0.9 and then 0.2 seconds close in on.
        flock.RemoveBird(second);
        Assert.Equal("x1", flock.multiText.Text);
        Assert.False(flock.IsInvoking(nameof(Flock.CheckForEnd)));
        Assert.True(flock.IsInvoking(nameof(Flock.GameOver)));
        arena.RunSeconds(0.9f);
        Assert.True(flock.IsInvoking(nameof(Flock.GameOver)));
        arena.RunSeconds(0.2f);
        Assert.False(flock.IsInvoking(nameof(Flock.GameOver)));
        flock.RemoveBird(second); // not in the list any more: harmless
        Assert.Empty(flock.birds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(999)]
    [InlineData(-3)]
    public void A_stored_look_outside_the_looks_falls_back_to_the_first(int stored)
    {
        var log = new GameLog { EchoToConsole = false };
        var settings = SettingsStore.InMemory(log);
        // Stored before the arena is built, because the flock reads its look when it starts.
        settings.SetInt("CURRENTMONSTER", stored);
        using var arena = new ArenaHost(settings: settings);
        Assert.Equal(0, arena.Flock.currentMonsterIndex);
        Assert.Same(arena.Flock.Monsters[0], arena.Flock.birdTemplate);
        // A stored 0 is a valid look and must pass without a log line; 999 and -3 are replaced by
        // 0 and logged.
        Assert.Equal(stored != 0, arena.Host.Log.Contains("stored look"));
    }

    [Fact]
    public void New_slimes_get_a_slightly_random_size_and_a_unique_id()
    {
        using var arena = new ArenaHost();
        for (int i = 0; i < 20; i++) arena.Flock.AddBird(new Vector3(i - 10f, -5f, 0f));
        // The step lets the new slimes run their start before their sizes are read.
        arena.Step();
        foreach (var bird in arena.Flock.birds)
        {
            Assert.InRange(bird.Transform.LocalScale.X, 0.9f, 1.1f);
            Assert.Equal(bird.Transform.LocalScale.X, bird.Transform.LocalScale.Y);
            Assert.Same(arena.Flock, bird.flock);
        }
        // Twenty slimes are added to the one the run starts with.
        Assert.Equal(21, arena.Flock.birds.Select(b => b.id).Distinct().Count());
        Assert.All(arena.Flock.birds, b => Assert.Equal(36, b.id.Length));
    }
}
