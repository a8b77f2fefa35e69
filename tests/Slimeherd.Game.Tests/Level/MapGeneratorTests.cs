/*
 * Checks the cave generator from whole maps down to its single steps: seeding, lines, discs,
 * passages, region clean-up, rooms and the border. Generator builds an object with both a
 * MeshGenerator and a MapGenerator, and GenerateMap then fills the map and passes a grid on to the
 * mesh builder. Drawn instead writes a known map into the generator, so that one step can be
 * called on it and its effect checked cell by cell. In the maps 1 is wall and 0 is open ground.
 */
using Slimeherd.Engine.Hosting;
using static Slimeherd.Game.MapGenerator;

namespace Slimeherd.Game.Tests.Level;

public class MapGeneratorTests
{
    /// <summary>
    /// Each call makes a new object, so one host can hold several generators that share no map.
    /// Nothing is generated yet: the caller may still set fields and then calls GenerateMap or a
    /// single step.
    /// </summary>
    private static MapGenerator Generator(HeadlessHost host, int width, int height, int fill, string seed = "cave")
    {
        var obj = host.Runtime.CreateObject("Cave");
        // Put on the same object as the map generator, which is where the tests fetch it to read
        // the mesh result.
        obj.AddComponent<MeshGenerator>().is2D = true;
        var map = obj.AddComponent<MapGenerator>();
        map.width = width;
        map.height = height;
        map.randomFillPercent = fill;
        map.seed = seed;
        return map;
    }

    /// <summary>A map of the given size, all wall except the listed boxes (x0, y0, x1, y1 inclusive).</summary>
    private static MapGenerator Drawn(HeadlessHost host, int width, int height, params (int X0, int Y0, int X1, int Y1)[] openBoxes)
    {
        var gen = Generator(host, width, height, 100);
        // Set by hand, so tests that use this map call steps such as ProcessMap or DrawCircle
        // directly; GenerateMap would put a map of its own in its place.
        gen.map = new int[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                gen.map[x, y] = openBoxes.Any(b => x >= b.X0 && x <= b.X1 && y >= b.Y0 && y <= b.Y1) ? 0 : 1;
        return gen;
    }

    private static int Count(int[,] map, int type) => map.Cast<int>().Count(c => c == type);

    [Fact]
    public void With_no_fill_the_inside_is_one_open_room_framed_by_walls_with_rounded_corners()
    {
        using var host = new HeadlessHost();
        var gen = Generator(host, 20, 16, 0);
        gen.GenerateMap();

        for (int x = 0; x < 20; x++)
            for (int y = 0; y < 16; y++)
            {
                bool edge = x == 0 || y == 0 || x == 19 || y == 15;
                // The cell just inside each corner touches five cells of the frame, such as (1, 1)
                // beside (0, 0), (0, 1), (0, 2), (1, 0) and (2, 0). Cells further along a side
                // touch three and stay open.
                bool innerCorner = (x == 1 || x == 18) && (y == 1 || y == 14);
                Assert.True(gen.map[x, y] == (edge || innerCorner ? 1 : 0), $"cell ({x}, {y})");
            }
        Assert.Single(gen.GetRegions(0));
        Assert.True(host.Log.Contains("1 empty regions"));
    }

    [Fact]
    public void With_full_fill_every_cell_is_wall_and_the_mesh_builder_gets_an_all_wall_grid()
    {
        using var host = new HeadlessHost();
        var gen = Generator(host, 12, 10, 100);
        gen.GenerateMap();

        Assert.Equal(0, Count(gen.map, 0));
        Assert.True(host.Log.Contains("0 empty regions"));
        var meshes = gen.GetComponent<MeshGenerator>()!;
        // Squares lie between cells, so 12 by 10 cells make 11 by 9 squares, and 99 squares of 6
        // indices give 594.
        Assert.Equal(11 * 9 * 2 * 3, meshes.triangles.Count); // every square is two triangles of wall
        // An outline runs between wall and open ground, and the grid's own edge does not count as
        // one.
        Assert.Empty(meshes.outlines);
    }

    [Fact]
    public void The_same_seed_text_makes_the_same_cave_and_another_text_another()
    {
        using var host = new HeadlessHost();
        // Builds a fresh generator on every call, so equal maps can only come from the text and
        // not from state left by an earlier run.
        int[,] Make(string seed)
        {
            var gen = Generator(host, 60, 40, 47, seed);
            gen.GenerateMap();
            return gen.map;
        }

        var first = Make("slime");
        Assert.Equal(first.Cast<int>(), Make("slime").Cast<int>());
        Assert.NotEqual(first.Cast<int>(), Make("slimes").Cast<int>());
    }

    [Fact]
    public void A_seed_text_maps_to_the_same_number_on_every_run_and_machine()
    {
        // 64-bit FNV-1a of the text's UTF-8 bytes: fixed values, so the mapping can never drift to a per-process hash.
        Assert.Equal(0xcbf29ce484222325UL, SeedNumber(""));
        Assert.Equal(0xe71fa2190541574bUL, SeedNumber("abc"));
        // A missing text counts as an empty one and does not throw.
        Assert.Equal(SeedNumber(""), SeedNumber(null));
    }

    [Fact]
    public void A_random_seed_is_written_back_as_text_and_replays_the_cave()
    {
        using var host = new HeadlessHost(seed: 3);
        var gen = Generator(host, 50, 30, 47);
        // The seed text given by Generator is ignored now: GenerateMap picks a value and
        // overwrites the field with it.
        gen.useRandomSeed = true;
        gen.GenerateMap();
        var made = (int[,])gen.map.Clone();
        // Parsed with the invariant culture, so the check does not depend on the decimal sign of
        // the machine.
        Assert.True(float.TryParse(gen.seed, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float value));
        Assert.InRange(value, 0f, 1f);

        // The second generator leaves useRandomSeed alone and takes the written text as it is, so
        // the text must carry all that the cave was made from.
        var again = Generator(host, 50, 30, 47, gen.seed);
        again.GenerateMap();
        Assert.Equal(made.Cast<int>(), again.map.Cast<int>());
    }

    [Fact]
    public void The_timing_lines_measure_real_time_even_though_the_game_clock_stands_still()
    {
        using var host = new HeadlessHost();
        var gen = Generator(host, 84, 44, 47);
        // Clearing an object without children could be too quick to measure; 200 of them give it
        // real work.
        for (int i = 0; i < 200; i++) host.Runtime.CreateObject("Decoration", gen.Transform);
        gen.GenerateMap();
        gen.ClearDrawnMap();

        double Took(string line)
        {
            // Takes the newest matching line and reads all that follows the prefix as the number,
            // so "Clearing map took 0.004" gives 0.004. It throws if no line matches or if other
            // text follows the number.
            var entry = host.Log.Recent.Last(e => e.Message.StartsWith(line, StringComparison.Ordinal));
            return double.Parse(entry.Message[line.Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        Assert.True(Took("Generating map took ") > 0, "a generation takes real time");
        Assert.True(Took("Clearing map took ") > 0, "destroying 200 objects takes real time");
        // Zero is allowed here, as this step may be too short for the clock to notice.
        Assert.InRange(Took("Adding map took "), 0, 0.1);
    }

    /// <summary>
    /// A line has as many cells as the longer of its two distances: (0, 0) to (3, 1) gives three,
    /// and equal ends give none. The end may lie off the map, as (2, -1) does, since it is not
    /// visited.
    /// </summary>
    public static IEnumerable<object[]> Lines => new[]
    {
        new object[] { (0, 0), (3, 1), new[] { (0, 0), (1, 0), (2, 1) } },
        new object[] { (0, 0), (1, 3), new[] { (0, 0), (0, 1), (1, 2) } }, // steep: walks along y
        new object[] { (3, 1), (0, 0), new[] { (3, 1), (2, 1), (1, 0) } },
        new object[] { (2, 2), (2, -1), new[] { (2, 2), (2, 1), (2, 0) } },
        new object[] { (5, 5), (5, 5), Array.Empty<(int, int)>() },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_visits_its_cells_up_to_but_not_including_the_end((int X, int Y) from, (int X, int Y) to, (int, int)[] expected)
    {
        using var host = new HeadlessHost();
        var gen = Generator(host, 10, 10, 0);
        // No map has been generated at this point, so GetLine has to work from the two coordinates
        // alone.
        var line = gen.GetLine(new Coord(from.X, from.Y), new Coord(to.X, to.Y));
        Assert.Equal(expected, line.Select(c => (c.tileX, c.tileY)));
    }

    [Fact]
    public void A_passage_empties_a_disc_of_radius_five_around_each_cell_of_its_line_and_joins_the_rooms()
    {
        using var host = new HeadlessHost();
        var gen = Drawn(host, 30, 30);
        // Only this room starts out reachable, so the flag on the other one at the end must have
        // come through the new passage.
        var a = new Room { isAccessibleFromMainRoom = true };
        var b = new Room();
        gen.CreatePassage(a, b, new Coord(10, 10), new Coord(13, 11));

        // The end cell (13, 11) gets no disc of its own, because the line stops before it.
        var centres = new[] { (10, 10), (11, 10), (12, 11) };
        for (int x = 0; x < 30; x++)
            for (int y = 0; y < 30; y++)
            {
                // The radius is inclusive, and discs overlap, so a cell is open if any one of the
                // three centres reaches it.
                bool inDisc = centres.Any(c => (x - c.Item1) * (x - c.Item1) + (y - c.Item2) * (y - c.Item2) <= 25);
                Assert.True(gen.map[x, y] == (inDisc ? 0 : 1), $"cell ({x}, {y})");
            }
        Assert.True(a.IsConnected(b) && b.IsConnected(a));
        Assert.True(b.isAccessibleFromMainRoom);
    }

    [Fact]
    public void A_disc_at_the_map_edge_is_cut_off_by_it()
    {
        using var host = new HeadlessHost();
        var gen = Drawn(host, 12, 12);
        gen.DrawCircle(new Coord(0, 0), 5);
        // The quarter of the disc inside the map: 6 + 5 + 5 + 5 + 4 + 1 cells in the columns x = 0 to 5.
        Assert.Equal(26, Count(gen.map, 0));
        // 3 * 3 + 4 * 4 = 25 is just within the squared radius, while (4, 4) gives 32 and stays
        // wall.
        Assert.Equal(0, gen.map[3, 4]);
        Assert.Equal(1, gen.map[4, 4]);
    }

    [Fact]
    public void Small_wall_islands_and_pockets_are_removed_and_the_big_rooms_are_joined_to_the_largest()
    {
        using var host = new HeadlessHost();
        // Three rooms apart (the largest in the middle), a pocket of 9 cells and a wall island of 4 in the middle room.
        var gen = Drawn(host, 70, 24, (2, 2, 9, 9), (24, 2, 45, 21), (60, 14, 67, 21), (14, 18, 16, 20));
        // Puts the wall island of 2 by 2 cells into the middle room, which Drawn cannot do as it
        // only opens boxes.
        gen.map[30, 10] = gen.map[31, 10] = gen.map[30, 11] = gen.map[31, 11] = 1;
        gen.ProcessMap();

        Assert.Equal(0, gen.map[30, 10]); // island gone
        Assert.Equal(1, gen.map[15, 19]); // pocket filled
        Assert.Single(gen.GetRegions(0)); // every room reached by passages
        // Regions are counted before the pocket is filled: three rooms and the pocket make four.
        Assert.True(host.Log.Contains("4 empty regions"));
    }

    [Fact]
    public void Rooms_know_their_edge_cells_once_per_wall_beside_them()
    {
        var map = new int[5, 4];
        // Opens a room of 3 by 2 cells with a wall one cell thick on every side, so each wall
        // beside an open cell exists in the map.
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 4; y++)
                map[x, y] = x >= 1 && x <= 3 && y >= 1 && y <= 2 ? 0 : 1;
        var tiles = new List<Coord>();
        for (int x = 1; x <= 3; x++)
            for (int y = 1; y <= 2; y++)
                tiles.Add(new Coord(x, y));

        var room = new Room(tiles, map);

        Assert.Equal(6, room.roomSize);
        Assert.Equal(2, room.edgeTiles.Count(t => t == new Coord(1, 1))); // a corner: wall to the left and below
        Assert.Equal(1, room.edgeTiles.Count(t => t == new Coord(2, 1)));
        // The four corner cells count twice and the two in the middle of the long sides once: 8 +
        // 2 = 10.
        Assert.Equal(10, room.edgeTiles.Count);
    }

    [Fact]
    public void Reaching_the_main_room_spreads_through_every_connection()
    {
        var main = new Room { isMainRoom = true, isAccessibleFromMainRoom = true };
        var far = new Room();
        var middle = new Room();
        // Joined while neither room is reachable, so the flag has to travel later through a
        // connection that already exists.
        Room.ConnectRooms(far, middle);
        Assert.False(far.isAccessibleFromMainRoom);

        Room.ConnectRooms(middle, main);

        // Only the middle room was joined to the main one; the far room is reached by passing the
        // flag on.
        Assert.True(middle.isAccessibleFromMainRoom && far.isAccessibleFromMainRoom);
        // A negative result puts the larger room in front, so sorting a list leaves the largest at
        // index 0.
        Assert.True(new Room { roomSize = 9 }.CompareTo(new Room { roomSize = 3 }) < 0, "larger rooms sort first");
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 10)]
    [InlineData(10, 0)]
    public void A_map_without_cells_makes_an_empty_cave_and_a_warning(int width, int height)
    {
        using var host = new HeadlessHost();
        var gen = Generator(host, width, height, 47);
        gen.GenerateMap();

        // A negative size must be treated as no cells at all, since creating an array with a
        // negative length throws.
        Assert.True(gen.map.Length == 0, "no cells");
        Assert.Empty(gen.GetComponent<MeshGenerator>()!.vertices);
        Assert.Equal(1, host.Log.WarningCount);
    }

    [Fact]
    public void The_border_wraps_the_map_in_walls_for_the_mesh_builder_only()
    {
        using var host = new HeadlessHost();
        var gen = Generator(host, 20, 16, 0);
        gen.borderSize = 2;
        gen.GenerateMap();

        var bordered = gen.BorderedMap();
        // The border is added on both sides: 20 + 2 * 2 = 24 and 16 + 2 * 2 = 20.
        Assert.Equal((24, 20), (bordered.GetLength(0), bordered.GetLength(1)));
        // The same number of open cells means that the border added nothing but wall.
        Assert.Equal(Count(gen.map, 0), Count(bordered, 0));
        // Cells move by the border width on both axes, so (5, 5) is found at (7, 7).
        Assert.Equal(gen.map[5, 5], bordered[7, 7]);
        // The generator's own map keeps its size, so its coordinates stay valid for code that
        // reads it.
        Assert.Equal((20, 16), (gen.map.GetLength(0), gen.map.GetLength(1)));
        var meshes = gen.GetComponent<MeshGenerator>()!;
        // One square fewer than the 24 bordered cells, which shows that the mesh builder got the
        // wrapped grid; the plain map would give 19.
        Assert.Equal(23, meshes.squareGrid!.squares.GetLength(0));
        Assert.Single(meshes.outlines); // the open room's edge, and nothing along the grid's own edge
    }
}
