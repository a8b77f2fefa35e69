/*
 * Checks that faster ways of doing the flock's work give the same results as the plain ones: the
 * neighbour grid against the full scan, the one-pass Rules against Separate, Align and Cohesion,
 * and the crowd shortcut against the query for free points. Comparisons of whole runs build two
 * arenas from the same seed, change one switch and compare text digests. The others ask both ways
 * about the same standing crowd. Results are compared exactly, since a tiny difference in steering
 * would grow from frame to frame.
 */
using System.Numerics;
using System.Text;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Tests.Speed;

public class NeighbourGridTests
{
    /// <summary>A crowded arena run with the grid on or off, giving a digest of every slime after each frame.</summary>
    private static List<string> Run(bool grid, int slimes, int frames)
    {
        using var arena = new ArenaHost(seed: 41);
        arena.Flock.useNeighbourGrid = grid;
        arena.Flock.monster!.Object.SetActive(true); // monsters too, so slimes are lost along the way
        // Starting at 1 adds slimes - 1 birds to those the arena already holds.
        for (int i = 1; i < slimes; i++)
        {
            // A fixed turn per bird with a radius growing as the square root spreads them evenly
            // over a disc: bird 149 sits about 4.3 out, before y is flattened to 0.6.
            float a = i * 2.39996f, r = 0.35f * MathF.Sqrt(i);
            arena.Flock.AddBird(new Vector3(-8f + r * MathF.Cos(a), r * MathF.Sin(a) * 0.6f, 0f));
        }
        var digests = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            arena.PointAt(new Vector3(10f * MathF.Sin(f * 0.02f), 5f * MathF.Sin(f * 0.031f), 0f));
            // Clicks at frames 20, 65, 110, 155 and 200 of a 240-frame run.
            if (f % 45 == 20) arena.Host.Input.Click();
            arena.Step();
            // The "R" format round-trips a float, so equal text means equal values. A lost bird or
            // a changed group order alters the digest too.
            var sb = new StringBuilder();
            foreach (var bird in arena.Flock.birds)
                sb.Append(bird.Transform.Position.X.ToString("R")).Append(',').Append(bird.Transform.Position.Y.ToString("R"))
                  .Append(',').Append(bird.body!.Velocity.X.ToString("R")).Append(';');
            digests.Add(sb.ToString());
        }
        return digests;
    }

    [Fact]
    public void The_grid_steers_a_crowd_exactly_like_the_plain_scan()
    {
        var plain = Run(grid: false, slimes: 150, frames: 240);
        var fast = Run(grid: true, slimes: 150, frames: 240);
        // Goes frame by frame so that the message names the first one that differs; later ones
        // only inherit the difference.
        for (int i = 0; i < plain.Count; i++)
            Assert.True(plain[i] == fast[i], $"the grid parted from the plain scan at frame {i}");
    }

    [Fact]
    public void Neighbours_come_in_the_group_order_and_include_everyone_close_enough()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        var random = new GameRandom(5);
        for (int i = 0; i < 120; i++) flock.AddBird(new Vector3(random.Range(-12f, 12f), random.Range(-6f, 6f), 0f));
        var near = new List<Bird>();
        foreach (var self in flock.birds)
        {
            // The list is reused, so the call has to clear it: leftovers from the previous bird
            // would break the sequence check below.
            flock.CollectNeighbours(self, near);
            var all = flock.birds.Where(b => b != self).ToList();
            // Filtering the full list keeps the group's order, so equality also rules out
            // duplicates and the bird itself.
            Assert.Equal(all.Where(b => near.Contains(b)), near); // a subsequence in the group's order
            // Only the birds left out are checked. Collecting some beyond the radius is allowed,
            // as long as the three rules below ignore them.
            foreach (var other in all.Except(near))
                Assert.True(Vector2.Distance(self.Transform.Position.XY(), other.Transform.Position.XY()) >= Bird.NeighbourRadius);
            // Exact equality depends on the order too, because float sums change when their terms
            // are added in another order.
            Assert.Equal(self.Separate(all), self.Separate(near));
            Assert.Equal(self.Align(all), self.Align(near));
            Assert.Equal(self.Cohesion(all), self.Cohesion(near));
        }
    }

    /// <summary>
    /// Compares raw bits because ordinary float equality treats 0 and -0 as the same value.
    /// </summary>
    private static int[] Bits(Vector2 v) => new[] { BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y) };

    [Fact]
    public void The_one_pass_rules_give_the_three_rules_bit_for_bit_in_a_moving_crowd()
    {
        using var arena = new ArenaHost(seed: 17);
        var flock = arena.Flock;
        var random = new GameRandom(9);
        for (int i = 0; i < 200; i++) flock.AddBird(new Vector3(random.Range(-6f, 6f), random.Range(-3f, 3f), 0f));
        flock.AddBird(flock.birds[3].Transform.Position); // two slimes on one spot ignore each other
        var near = new List<Bird>();
        for (int frame = 0; frame < 40; frame++)
        {
            arena.PointAt(new Vector3(8f * MathF.Sin(frame * 0.1f), 0f, 0f));
            arena.Step();
            // Checks after frames 9, 19, 29 and 39, giving the crowd time to move in between.
            if (frame % 10 != 9) continue;
            foreach (var self in flock.birds)
            {
                flock.CollectNeighbours(self, near);
                var (separation, alignment, cohesion) = self.Rules(near);
                Assert.Equal(Bits(self.Separate(near)), Bits(separation));
                Assert.Equal(Bits(self.Align(near)), Bits(alignment));
                Assert.Equal(Bits(self.Cohesion(near)), Bits(cohesion));
            }
        }
    }

    [Fact]
    public void Slimes_right_at_the_edge_of_the_neighbour_radius_count_in_the_one_pass_rules_as_in_the_three()
    {
        using var arena = new ArenaHost();
        var flock = arena.Flock;
        // Relies on AddBird appending: the count before the call is the index of the bird added
        // next.
        int first = flock.birds.Count;
        var self = new Vector3(1.37f, -2.11f, 0f);
        flock.AddBird(self);
        // Around the circle of radius 3: on it, a float step inside and outside, and a little further each way.
        float[] radii = { 3f, MathF.BitDecrement(3f), MathF.BitIncrement(3f), 2.9999f, 3.0001f, 3.002f };
        int n = 0;
        foreach (float r in radii)
            for (int k = 0; k < 6; k++, n++)
            {
                // n keeps counting across the radii, so all 36 birds get different angles and
                // their distances round differently.
                float a = n * 0.61f;
                flock.AddBird(self + new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f));
            }
        // No step: the slimes stay exactly where they were put.
        var bird = flock.birds[first];
        // Skips the centre bird and those the arena began with, leaving just the birds on the
        // circles.
        var others = flock.birds.Skip(first + 1).ToList();
        Assert.Equal(radii.Length * 6, others.Count);
        var (separation, alignment, cohesion) = bird.Rules(others);
        Assert.Equal(Bits(bird.Separate(others)), Bits(separation));
        Assert.Equal(Bits(bird.Align(others)), Bits(alignment));
        Assert.Equal(Bits(bird.Cohesion(others)), Bits(cohesion));
    }

    /// <summary>Free points drawn one after another in a crowded arena, and the random number that follows them.</summary>
    private static List<string> DrawFreePoints(bool shortcut, int slimes)
    {
        using var arena = new ArenaHost(seed: 23);
        var flock = arena.Flock;
        flock.useCrowdShortcut = shortcut;
        // A separate generator places the crowd, so the arena's own one is not advanced by these
        // calls.
        var random = new GameRandom(3);
        for (int i = 1; i < slimes; i++) flock.AddBird(new Vector3(random.Range(-17f, 17f), random.Range(-7.5f, 7.5f), 0f));
        arena.Run(20); // pushed apart by the physics, so they stand where their bodies are
        var drawn = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            var p = flock.GetPointInLevel();
            drawn.Add($"{p.X:R},{p.Y:R}");
            // Adds a bird after draws 7, 15, 23, 31 and 39, so a shortcut working from an outdated
            // crowd would return different points.
            if (i % 8 == 7) flock.AddBird(p); // the crowd changes between draws
        }
        // The next random number shows whether both ways used up equally many; the same points
        // reached with more or fewer draws would differ here.
        drawn.Add(arena.Runtime.Random.NextUInt().ToString());
        return drawn;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(500)] // hardly a free point left: most draws land on a slime
    public void Turning_down_draws_on_a_slime_without_a_query_finds_the_same_free_points(int slimes)
    {
        Assert.Equal(DrawFreePoints(shortcut: false, slimes), DrawFreePoints(shortcut: true, slimes));
    }
}
