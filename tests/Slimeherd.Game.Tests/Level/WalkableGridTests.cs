/*
 * Checks where a slime can stand and how it is led around walls, on maps drawn as text and on
 * random ones. A WalkableGrid is built from a wall map and a cell size, and it groups walkable
 * cells into connected stretches. ReachFrom answers which ground can be reached from given
 * positions, and NextWaypoint gives one hop at a time towards a goal. The path tests feed each hop
 * back in as the next start and use ClearLine to check that it crosses no wall.
 */
using System.Numerics;
using CsCheck;

namespace Slimeherd.Game.Tests.Level;

public class WalkableGridTests
{
    private const float Cell = 0.5f;

    /// <summary>A map drawn in rows, the top row first: '#' is wall, anything else empty.</summary>
    private static int[,] Drawn(params string[] rows)
    {
        int width = rows[0].Length, height = rows.Length;
        var map = new int[width, height];
        // Turns the drawing over so that y grows upward: with five rows, y = 0 reads rows[4], the
        // bottom line. The width comes from the first row, so the other rows must be at least as
        // long.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                map[x, y] = rows[height - 1 - y][x] == '#' ? 1 : 0;
        return map;
    }

    /// <summary>Two rooms side by side, the wall between them open in <paramref name="gap"/> rows around the middle.</summary>
    private static WalkableGrid TwoRooms(int gap)
    {
        var rows = new List<string>();
        rows.Add("###############");
        for (int row = 1; row <= 7; row++)
        {
            // An odd gap lies evenly around row 4: a gap of 3 opens rows 3, 4 and 5. An even gap
            // cannot, so the second condition adds the extra row on one side: a gap of 2 opens
            // rows 4 and 5.
            bool open = Math.Abs(row - 4) * 2 < gap || (gap % 2 == 0 && row - 4 == gap / 2);
            rows.Add(open ? "#.............#" : "#......#......#");
        }
        rows.Add("###############");
        return new WalkableGrid(Drawn(rows.ToArray()), Cell);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)] // a slime a cell wide with room to spare would scrape both sides
    [InlineData(3, 1)]
    public void A_gap_joins_two_rooms_only_when_a_slime_fits_through_it(int gap, int stretches)
    {
        // A cell touching a wall is not walkable, so a gap of 1 or 2 has no walkable cell in it. A
        // gap of 3 keeps its middle row, y = 4, and that joins the rooms.
        var grid = TwoRooms(gap);
        Assert.Equal(stretches, grid.StretchCount);
        Assert.False(grid.IsWalkable(1, 4), "a cell beside a wall is not walkable");
        Assert.True(grid.IsWalkable(2, 4));
        var left = grid.CentreOf(3, 4);
        var right = grid.CentreOf(11, 4);
        Assert.Equal(stretches == 1, grid.ReachFrom(new[] { left }).Contains(new Vector3(right, 0f)));
    }

    [Fact]
    public void With_nobody_standing_anywhere_the_reach_is_the_largest_stretch()
    {
        var grid = new WalkableGrid(Drawn(
            "###########",
            "#...#.....#",
            "#...#.....#",
            "#...#.....#",
            "###########"), Cell);
        // With the cells beside walls taken away, the left room keeps one walkable cell, (2, 2),
        // and the right room three, (6, 2) to (8, 2), which makes the right one the largest.
        Assert.Equal(2, grid.StretchCount);
        var reach = grid.ReachFrom(Array.Empty<Vector2>());
        Assert.True(reach.Contains(new Vector3(grid.CentreOf(7, 2), 0f)));
        Assert.False(reach.Contains(new Vector3(grid.CentreOf(2, 2), 0f)));
        Assert.False(reach.Contains(new Vector3(grid.CentreOf(4, 2), 0f)), "not on a wall");
        // A slime pressed against a wall stands on the stretch beside it.
        var pressed = grid.CentreOf(1, 2) + new Vector2(0.1f, 0f);
        Assert.True(grid.ReachFrom(new[] { pressed }).Contains(new Vector3(grid.CentreOf(2, 2), 0f)));
    }

    [Fact]
    public void The_way_round_a_wall_leads_to_its_end_and_a_clear_way_goes_straight()
    {
        var grid = new WalkableGrid(Drawn(
            "##############",
            "#............#",
            "#............#",
            "#............#",
            "#.....##.....#",
            "#.....##.....#",
            "#.....##.....#",
            "#.....##.....#",
            "#.....##.....#",
            "##############"), Cell);
        // The wall fills columns 6 and 7 up to y = 5, and both ends of the route lie low on either
        // side. Only y = 7 is walkable above it, as y = 6 touches the wall and y = 8 the border.
        var from = grid.CentreOf(3, 2);
        var to = grid.CentreOf(10, 2);
        var at = from;
        var hops = new List<Vector2>();
        // The limit of five hops stops a route that never arrives, and the check after the loop
        // then fails. The last waypoint must equal the goal exactly, not just come near it.
        while (at != to && hops.Count < 5)
        {
            var next = grid.NextWaypoint(at, to);
            Assert.True(grid.ClearLine(at, next), $"the hop from {at} to {next} crosses no wall");
            hops.Add(at = next);
        }
        Assert.Equal(to, at);
        Assert.True(hops.Count is >= 2 and <= 4, $"over the wall's end in a few turns: {string.Join(" ", hops)}");
        // Leaves out the last hop, which is the goal itself. The check before ensures at least two
        // hops, so there is a point left to take the maximum of.
        Assert.True(hops.Take(hops.Count - 1).Max(p => p.Y) > grid.CentreOf(0, 5).Y, "the way goes over the wall's end");
        var above = grid.CentreOf(10, 7);
        Assert.Equal(above, grid.NextWaypoint(grid.CentreOf(3, 7), above)); // in plain sight: straight there
        var offGround = new Vector2(40f, 40f);
        // The map is only 7 by 5 units, so this goal lies outside it and comes back unchanged.
        Assert.Equal(offGround, grid.NextWaypoint(from, offGround));
    }

    /// <summary>An open box with walls dropped in: random rectangles, some of them long enough to cut the box apart.</summary>
    private static readonly Gen<int[,]> ObstacleFields =
        Gen.Select(Gen.Int[12, 40], Gen.Int[10, 26], Gen.Select(Gen.Int[0, 39], Gen.Int[0, 25], Gen.Int[1, 14], Gen.Int[1, 10]).List[0, 12])
            .Select((width, height, boxes) =>
            {
                var map = new int[width, height];
                for (int x = 0; x < width; x++)
                    for (int y = 0; y < height; y++)
                        map[x, y] = x == 0 || y == 0 || x == width - 1 || y == height - 1 ? 1 : 0;
                // Boxes are clipped to the map, and one that starts beyond its edge draws nothing.
                // They may overlap each other and the border.
                foreach (var (bx, by, bw, bh) in boxes)
                    for (int x = bx; x < Math.Min(width, bx + bw); x++)
                        for (int y = by; y < Math.Min(height, by + bh); y++)
                            map[x, y] = 1;
                return map;
            });

    [Fact]
    public void Following_the_waypoints_walks_to_any_cell_of_the_same_stretch_and_never_through_a_wall()
    {
        Gen.Select(ObstacleFields, Gen.Int, Gen.Int).Sample((map, pickA, pickB) =>
        {
            var grid = new WalkableGrid(map, Cell);
            var walkable = new List<(int X, int Y)>();
            for (int x = 0; x < grid.Width; x++)
                for (int y = 0; y < grid.Height; y++)
                    if (grid.IsWalkable(x, y)) walkable.Add((x, y));
            // Boxes can leave no walkable cell at all, and such a map has nothing to check.
            if (walkable.Count == 0) return;
            // The number of walkable cells is known only once the map exists, so the generator
            // supplies any integer and the remainder picks the cell. The cast to uint keeps a
            // negative pick from giving a negative index.
            var a = walkable[(int)((uint)pickA % walkable.Count)];
            var b = walkable[(int)((uint)pickB % walkable.Count)];
            var to = grid.CentreOf(b.X, b.Y);
            bool sameStretch = grid.StretchOf(a.X, a.Y) == grid.StretchOf(b.X, b.Y);
            // Checked in both directions: the goal is in reach when the stretches match and out of
            // reach when they differ.
            Assert.Equal(sameStretch, grid.ReachFrom(new[] { grid.CentreOf(a.X, a.Y) }).Contains(new Vector3(to, 0f)));
            if (!sameStretch) return;

            var at = grid.CentreOf(a.X, a.Y);
            for (int hop = 0; at != to; hop++)
            {
                // A route needs no more hops than there are walkable cells, so waypoints that go
                // round in circles fail here instead of looping forever.
                Assert.True(hop < walkable.Count, "the waypoints lead to the goal");
                var next = grid.NextWaypoint(at, to);
                Assert.True(grid.ClearLine(at, next), $"the hop from {at} to {next} crosses no wall");
                Assert.NotEqual(at, next);
                at = next;
            }
        }, iter: 300);
    }
}
