using System.Globalization;
using System.Text;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;

namespace Slimeherd.Game;

/// <summary>
/// Generates a cave: a grid of wall (1) and empty (0) cells made by a seeded random fill and cellular
/// smoothing, cleaned of small wall islands and small pockets, with every remaining pocket (a room)
/// joined to the others and to the largest room by carved passages. It hands the grid to the
/// <see cref="MeshGenerator"/> on the same object. It runs on its first frame and again whenever Tab goes down.
/// </summary>
public sealed class MapGenerator : Behaviour
{
    /// <summary>Wall regions and pockets smaller than this many cells are removed.</summary>
    public const int SmallestRegion = 50;

    public const int SmoothingPasses = 5;
    public const int PassageRadius = 5;

    public int width;
    public int height;
    public string seed = "";
    public bool useRandomSeed;
    public int randomFillPercent;
    public float mapScale = 1f;

    /// <summary>
    /// Rings of wall cells put around the map before it goes to the mesh builder (0: the map as it is).
    /// The builder would trace the grid's own edge as outlines wherever an edge square is not all wall,
    /// which the map's single outer ring (and passages carved into it) allow; two rings keep every edge
    /// square all wall.
    /// </summary>
    public int borderSize;

    public int[,] map = new int[0, 0];

    /// <summary>Asked when Tab goes down; false keeps the cave as it is (none: Tab always makes a new one).</summary>
    public Func<bool>? mayRegenerate;

    public override void Start() => GenerateMap();

    public override void Update()
    {
        if (!Controls.Of(Runtime).KeyPressed(ControlAction.NewCave) || mayRegenerate?.Invoke() == false) return;
        ClearDrawnMap();
        GenerateMap();
    }

    /// <summary>Builds a new map and hands it to the mesh builder.</summary>
    public void GenerateMap()
    {
        var generating = LogTimer.Start();
        if (width < 1 || height < 1)
        {
            Log.Once("cave:size", LogLevel.Warning, $"cave size {width} x {height} has no cells; the cave is empty");
            map = new int[0, 0];
        }
        else
        {
            map = new int[width, height];
            RandomFillMap();
            for (int i = 0; i < SmoothingPasses; i++) SmoothMap();
            ProcessMap();
        }
        Log.Info("Generating map took " + generating.SecondsText());
        var adding = LogTimer.Start(); // nothing is drawn between the two lines
        Log.Info("Adding map took " + adding.SecondsText());

        var meshGenerator = GetComponent<MeshGenerator>();
        if (meshGenerator == null)
        {
            Log.Warn($"'{Name}' has no mesh generator; the cave map is not built");
            return;
        }
        meshGenerator.GenerateMesh(borderSize > 0 ? BorderedMap() : map, ValidScale());
    }

    /// <summary>The map inside <see cref="borderSize"/> rings of wall cells, still centred where the map is.</summary>
    public int[,] BorderedMap()
    {
        int border = Math.Max(0, borderSize);
        int w = map.GetLength(0), h = map.GetLength(1);
        var bordered = new int[w + 2 * border, h + 2 * border];
        for (int x = 0; x < bordered.GetLength(0); x++)
        {
            for (int y = 0; y < bordered.GetLength(1); y++)
            {
                bool inside = x >= border && x < w + border && y >= border && y < h + border;
                bordered[x, y] = inside ? map[x - border, y - border] : 1;
            }
        }
        return bordered;
    }

    /// <summary>Destroys every child object (the decorations of the last cave).</summary>
    public void ClearDrawnMap()
    {
        var clearing = LogTimer.Start();
        foreach (var child in Transform.Children.ToArray()) child.Object.Destroy();
        Log.Info("Clearing map took " + clearing.SecondsText());
    }

    /// <summary>Walls around the edge; inside, each cell is wall with a chance of <see cref="randomFillPercent"/> percent.</summary>
    public void RandomFillMap()
    {
        if (useRandomSeed) seed = Random.Value.ToString(CultureInfo.InvariantCulture);
        var random = new GameRandom(SeedNumber(seed));
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                bool edge = x == 0 || x == width - 1 || y == 0 || y == height - 1;
                map[x, y] = edge || random.Range(0, 100) < randomFillPercent ? 1 : 0;
            }
        }
    }

    /// <summary>
    /// The generator seed of a seed text: the 64-bit FNV-1a hash of its UTF-8 bytes. It depends on the
    /// text alone, so a text gives the same cave on every run and machine.
    /// </summary>
    public static ulong SeedNumber(string? text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(text ?? ""))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    /// <summary>One smoothing pass, in place: a cell with more than four wall neighbours becomes wall, with fewer it empties.</summary>
    public void SmoothMap()
    {
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                int walls = GetSurroundingWallCount(x, y);
                if (walls > 4) map[x, y] = 1;
                else if (walls < 4) map[x, y] = 0;
            }
        }
    }

    /// <summary>Walls among the eight neighbours; neighbours outside the map count as walls.</summary>
    public int GetSurroundingWallCount(int gridX, int gridY)
    {
        int walls = 0;
        for (int x = gridX - 1; x <= gridX + 1; x++)
        {
            for (int y = gridY - 1; y <= gridY + 1; y++)
            {
                if (x == gridX && y == gridY) continue;
                if (!IsInMapRange(x, y) || map[x, y] == 1) walls++;
            }
        }
        return walls;
    }

    /// <summary>Removes small wall islands and small pockets, makes rooms of the rest and joins them.</summary>
    public void ProcessMap()
    {
        foreach (var region in GetRegions(1))
            if (region.Count < SmallestRegion) Fill(region, 0);

        var emptyRegions = GetRegions(0);
        Log.Info($"{emptyRegions.Count} empty regions");
        var rooms = new List<Room>();
        foreach (var region in emptyRegions)
        {
            if (region.Count < SmallestRegion) Fill(region, 1);
            else rooms.Add(new Room(region, map));
        }
        if (rooms.Count == 0) return;

        rooms = rooms.OrderBy(room => room, Comparer<Room>.Default).ToList();
        rooms[0].isMainRoom = true;
        rooms[0].isAccessibleFromMainRoom = true;
        ConnectClosestRooms(rooms);
    }

    private void Fill(List<Coord> cells, int tileType)
    {
        foreach (var cell in cells) map[cell.tileX, cell.tileY] = tileType;
    }

    /// <summary>Every connected region of cells of one type, in scan order (x outer, y inner).</summary>
    public List<List<Coord>> GetRegions(int tileType)
    {
        var regions = new List<List<Coord>>();
        var seen = new bool[width, height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                if (seen[x, y] || map[x, y] != tileType) continue;
                var region = GetRegionTiles(x, y);
                regions.Add(region);
                foreach (var cell in region) seen[cell.tileX, cell.tileY] = true;
            }
        }
        return regions;
    }

    /// <summary>Breadth-first flood fill over the four direct neighbours of cells of the start cell's type.</summary>
    public List<Coord> GetRegionTiles(int startX, int startY)
    {
        var tiles = new List<Coord>();
        var flagged = new bool[width, height];
        int tileType = map[startX, startY];
        var queue = new Queue<Coord>();
        queue.Enqueue(new Coord(startX, startY));
        flagged[startX, startY] = true;
        while (queue.Count > 0)
        {
            var tile = queue.Dequeue();
            tiles.Add(tile);
            foreach (var (dx, dy) in DirectSteps)
            {
                int x = tile.tileX + dx, y = tile.tileY + dy;
                if (!IsInMapRange(x, y) || flagged[x, y] || map[x, y] != tileType) continue;
                flagged[x, y] = true;
                queue.Enqueue(new Coord(x, y));
            }
        }
        return tiles;
    }

    /// <summary>The steps to the four direct neighbours, in the order left, below, above, right.</summary>
    private static readonly (int X, int Y)[] DirectSteps = { (-1, 0), (0, -1), (0, 1), (1, 0) };

    public bool IsInMapRange(int x, int y) => x >= 0 && x < width && y >= 0 && y < height;

    /// <summary>
    /// Joins rooms by passages. Without <paramref name="forceAccessibilityFromMainRoom"/>, every room that has
    /// no passage yet gets one to its closest room; then rooms still cut off from the main room are joined,
    /// the closest pair first, one round at a time, until every room can be reached.
    /// </summary>
    public void ConnectClosestRooms(List<Room> allRooms, bool forceAccessibilityFromMainRoom = false)
    {
        var roomListA = new List<Room>();
        var roomListB = new List<Room>();
        if (forceAccessibilityFromMainRoom)
        {
            foreach (var room in allRooms)
            {
                if (room.isAccessibleFromMainRoom) roomListB.Add(room);
                else roomListA.Add(room);
            }
        }
        else
        {
            roomListA = allRooms;
            roomListB = allRooms;
        }

        int bestDistance = 0;
        var bestTileA = new Coord();
        var bestTileB = new Coord();
        Room? bestRoomA = null;
        Room? bestRoomB = null;
        bool possibleConnectionFound = false;

        foreach (var roomA in roomListA)
        {
            if (!forceAccessibilityFromMainRoom)
            {
                possibleConnectionFound = false;
                if (roomA.connectedRooms.Count > 0) continue;
            }
            foreach (var roomB in roomListB)
            {
                if (roomA == roomB || roomA.IsConnected(roomB)) continue;
                foreach (var tileA in roomA.edgeTiles)
                {
                    foreach (var tileB in roomB.edgeTiles)
                    {
                        int distance = (int)(ExactMath.Pow(tileA.tileX - tileB.tileX, 2) + ExactMath.Pow(tileA.tileY - tileB.tileY, 2));
                        if (possibleConnectionFound && distance >= bestDistance) continue;
                        bestDistance = distance;
                        possibleConnectionFound = true;
                        bestTileA = tileA;
                        bestTileB = tileB;
                        bestRoomA = roomA;
                        bestRoomB = roomB;
                    }
                }
            }
            if (possibleConnectionFound && !forceAccessibilityFromMainRoom)
                CreatePassage(bestRoomA!, bestRoomB!, bestTileA, bestTileB);
        }

        if (possibleConnectionFound && forceAccessibilityFromMainRoom)
        {
            CreatePassage(bestRoomA!, bestRoomB!, bestTileA, bestTileB);
            ConnectClosestRooms(allRooms, true);
        }
        if (!forceAccessibilityFromMainRoom) ConnectClosestRooms(allRooms, true);
    }

    /// <summary>Joins two rooms and empties a disc around every cell of the line between the two cells.</summary>
    public void CreatePassage(Room roomA, Room roomB, Coord tileA, Coord tileB)
    {
        Room.ConnectRooms(roomA, roomB);
        foreach (var cell in GetLine(tileA, tileB)) DrawCircle(cell, PassageRadius);
    }

    /// <summary>The cells of an integer line walk from <paramref name="from"/> up to, not including, <paramref name="to"/>.</summary>
    public List<Coord> GetLine(Coord from, Coord to)
    {
        var line = new List<Coord>();
        int x = from.tileX;
        int y = from.tileY;
        int dx = to.tileX - from.tileX;
        int dy = to.tileY - from.tileY;
        bool inverted = false;
        int step = Math.Sign(dx);
        int gradientStep = Math.Sign(dy);
        int longest = Math.Abs(dx);
        int shortest = Math.Abs(dy);
        if (longest < shortest)
        {
            inverted = true;
            longest = Math.Abs(dy);
            shortest = Math.Abs(dx);
            step = Math.Sign(dy);
            gradientStep = Math.Sign(dx);
        }

        int gradientAccumulation = longest / 2;
        for (int i = 0; i < longest; i++)
        {
            line.Add(new Coord(x, y));
            if (inverted) y += step;
            else x += step;
            gradientAccumulation += shortest;
            if (gradientAccumulation < longest) continue;
            if (inverted) x += gradientStep;
            else y += gradientStep;
            gradientAccumulation -= longest;
        }
        return line;
    }

    /// <summary>Empties every cell of the map within <paramref name="r"/> cells of <paramref name="c"/>.</summary>
    public void DrawCircle(Coord c, int r)
    {
        for (int x = -r; x <= r; x++)
        {
            for (int y = -r; y <= r; y++)
            {
                if (x * x + y * y > r * r) continue;
                int drawX = c.tileX + x;
                int drawY = c.tileY + y;
                if (IsInMapRange(drawX, drawY)) map[drawX, drawY] = 0;
            }
        }
    }

    private float ValidScale()
    {
        if (float.IsFinite(mapScale) && mapScale > 0f) return mapScale;
        Log.Once("cave:scale", LogLevel.Warning, $"cave cell size {mapScale} is not a positive number; using 1");
        return 1f;
    }

    /// <summary>One cell of the map.</summary>
    public readonly record struct Coord(int tileX, int tileY);

    /// <summary>One connected pocket of empty cells.</summary>
    public sealed class Room : IComparable<Room>
    {
        public List<Coord> tiles = new();
        public List<Coord> edgeTiles = new();
        public List<Room> connectedRooms = new();
        public int roomSize;
        public bool isAccessibleFromMainRoom;
        public bool isMainRoom;

        public Room()
        {
        }

        /// <summary>A room of <paramref name="roomTiles"/>; a cell is an edge cell once for every wall beside it (outside the map counts as wall).</summary>
        public Room(List<Coord> roomTiles, int[,] map)
        {
            tiles = roomTiles;
            roomSize = tiles.Count;
            int mapWidth = map.GetLength(0);
            int mapHeight = map.GetLength(1);
            foreach (var tile in tiles)
            {
                foreach (var (dx, dy) in DirectSteps)
                {
                    int x = tile.tileX + dx, y = tile.tileY + dy;
                    bool outside = x < 0 || x >= mapWidth || y < 0 || y >= mapHeight;
                    if (outside || map[x, y] == 1) edgeTiles.Add(tile);
                }
            }
        }

        public static void ConnectRooms(Room roomA, Room roomB)
        {
            if (roomA.isAccessibleFromMainRoom) roomB.SetAccessibleFromMainRoom();
            else if (roomB.isAccessibleFromMainRoom) roomA.SetAccessibleFromMainRoom();
            roomA.connectedRooms.Add(roomB);
            roomB.connectedRooms.Add(roomA);
        }

        public void SetAccessibleFromMainRoom()
        {
            if (isAccessibleFromMainRoom) return;
            isAccessibleFromMainRoom = true;
            foreach (var room in connectedRooms) room.SetAccessibleFromMainRoom();
        }

        public bool IsConnected(Room otherRoom) => connectedRooms.Contains(otherRoom);

        /// <summary>Larger rooms first.</summary>
        public int CompareTo(Room? otherRoom) => otherRoom == null ? -1 : otherRoom.roomSize.CompareTo(roomSize);
    }
}
