using Slimeherd.Engine.Core;
using System.Numerics;

namespace Slimeherd.Game;

/// <summary>
/// The ground of a cave that a slime can stand on and walk over, worked out from its wall grid. A cell is
/// walkable when it and its eight neighbours are empty: the walls' edges run half a cell from a wall cell's
/// middle, so a slime on a walkable cell keeps its body clear of them. Walkable cells that touch form one
/// stretch of ground, and a slime can walk anywhere on its stretch and nowhere else. Cell (x, y) has its
/// middle at ((x - (width - 1) / 2) × cell size, (y - (height - 1) / 2) × cell size), where the mesh builder
/// puts it.
/// </summary>
public sealed class WalkableGrid
{
    /// <summary>How far, in cells, a slime off the walkable cells (pressed against a wall) may be and still stand on the stretch beside it.</summary>
    public const int SnapCells = 2;

    public const int NoStretch = -1;

    // Straight steps first, so a search prefers them; a corner step is taken only where both straight cells beside it are walkable.
    private static readonly (int X, int Y)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    private readonly float cellSize;
    private readonly int[,] stretch;
    private readonly List<int> stretchSizes = new();
    // Kept between searches, so steering along a path every frame makes no garbage.
    private readonly int[] cameFrom;
    private readonly int[] queue;
    private readonly List<int> path = new();

    public WalkableGrid(int[,] map, float cellSize)
    {
        Width = map.GetLength(0);
        Height = map.GetLength(1);
        this.cellSize = cellSize > 0f && float.IsFinite(cellSize) ? cellSize : 1f;
        stretch = new int[Width, Height];
        cameFrom = new int[Width * Height];
        queue = new int[Width * Height];
        MarkWalkable(map);
        NumberStretches();
        MainStretch = NoStretch;
        for (int i = 0; i < stretchSizes.Count; i++)
            if (MainStretch == NoStretch || stretchSizes[i] > stretchSizes[MainStretch]) MainStretch = i;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The largest stretch of ground (<see cref="NoStretch"/> in a cave with no walkable cell).</summary>
    public int MainStretch { get; }

    public int StretchCount => stretchSizes.Count;

    public int StretchSize(int number) => stretchSizes[number];

    public bool IsWalkable(int x, int y) => InGrid(x, y) && stretch[x, y] != NoStretch;

    /// <summary>The stretch a cell belongs to, or <see cref="NoStretch"/>.</summary>
    public int StretchOf(int x, int y) => InGrid(x, y) ? stretch[x, y] : NoStretch;

    public Vector2 CentreOf(int x, int y) => new((x - (Width - 1) / 2f) * cellSize, (y - (Height - 1) / 2f) * cellSize);

    /// <summary>The cell whose middle is nearest to <paramref name="point"/> (outside the grid for a point beyond it).</summary>
    public (int X, int Y) CellOf(Vector2 point) =>
        ((int)MathF.Round(point.X / cellSize + (Width - 1) / 2f), (int)MathF.Round(point.Y / cellSize + (Height - 1) / 2f));

    /// <summary>The stretch a point lies on: its own cell's, else <see cref="NoStretch"/>.</summary>
    public int StretchAt(Vector2 point)
    {
        var (x, y) = CellOf(point);
        return StretchOf(x, y);
    }

    /// <summary>The stretch a slime at <paramref name="point"/> stands on: its own cell's or the nearest one's within <see cref="SnapCells"/>.</summary>
    public int StretchNear(Vector2 point) => NearestWalkable(point) is { } cell ? stretch[cell.X, cell.Y] : NoStretch;

    /// <summary>What the slimes at <paramref name="standing"/> can walk to; with nobody standing anywhere, the main stretch.</summary>
    public GroundReach ReachFrom(IEnumerable<Vector2> standing)
    {
        var stretches = new List<int>(1);
        foreach (var point in standing)
        {
            int number = StretchNear(point);
            if (number != NoStretch && !stretches.Contains(number)) stretches.Add(number);
        }
        if (stretches.Count == 0 && MainStretch != NoStretch) stretches.Add(MainStretch);
        return new GroundReach(this, stretches);
    }

    /// <summary>
    /// Where to head next on the way from <paramref name="from"/> to <paramref name="to"/> over the ground:
    /// <paramref name="to"/> itself when the way there is clear (or no way over the ground is known), else the
    /// farthest point of the shortest way that can be walked to in a straight line.
    /// </summary>
    public Vector2 NextWaypoint(Vector2 from, Vector2 to)
    {
        if (NearestWalkable(from) is not { } start || NearestWalkable(to) is not { } goal) return to;
        var origin = IsWalkable(CellOf(from).X, CellOf(from).Y) ? from : CentreOf(start.X, start.Y);
        if (start == goal || ClearLine(origin, to)) return to;
        if (!FindPath(start, goal)) return to;
        for (int i = path.Count - 1; i >= 1; i--)
        {
            var point = CentreOf(path[i] % Width, path[i] / Width);
            if (ClearLine(origin, point)) return point;
        }
        return CentreOf(path[1] % Width, path[1] / Width);
    }

    /// <summary>Whether every point of the segment, sampled each half cell, lies on a walkable cell.</summary>
    public bool ClearLine(Vector2 a, Vector2 b)
    {
        float length = Vector2.Distance(a, b);
        int samples = Math.Max(1, (int)MathF.Ceiling(length / (cellSize * 0.5f)));
        for (int i = 0; i <= samples; i++)
        {
            var (x, y) = CellOf(ExactMath.Lerp(a, b, i / (float)samples));
            if (!IsWalkable(x, y)) return false;
        }
        return true;
    }

    private bool InGrid(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    private void MarkWalkable(int[,] map)
    {
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                stretch[x, y] = ClearAround(map, x, y) ? 0 : NoStretch;
    }

    private bool ClearAround(int[,] map, int x, int y)
    {
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (!InGrid(x + dx, y + dy) || map[x + dx, y + dy] != 0) return false;
        return true;
    }

    /// <summary>Numbers the stretches by a breadth-first fill from each walkable cell not yet reached, in scan order.</summary>
    private void NumberStretches()
    {
        var seen = new bool[Width, Height];
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
            {
                if (seen[x, y] || stretch[x, y] == NoStretch) continue;
                int number = stretchSizes.Count;
                int size = 0, head = 0, tail = 0;
                queue[tail++] = Index(x, y);
                seen[x, y] = true;
                while (head < tail)
                {
                    int cell = queue[head++];
                    int cx = cell % Width, cy = cell / Width;
                    stretch[cx, cy] = number;
                    size++;
                    foreach (var (sx, sy) in Steps)
                    {
                        int nx = cx + sx, ny = cy + sy;
                        if (!CanStep(cx, cy, sx, sy) || seen[nx, ny]) continue;
                        seen[nx, ny] = true;
                        queue[tail++] = Index(nx, ny);
                    }
                }
                stretchSizes.Add(size);
            }
    }

    /// <summary>A step to a walkable cell; a corner step only where the two straight cells beside it are walkable too.</summary>
    private bool CanStep(int x, int y, int sx, int sy)
    {
        if (!IsWalkable(x + sx, y + sy)) return false;
        return sx == 0 || sy == 0 || (IsWalkable(x + sx, y) && IsWalkable(x, y + sy));
    }

    private int Index(int x, int y) => y * Width + x;

    /// <summary>The walkable cell nearest to a point, within <see cref="SnapCells"/> of its own cell.</summary>
    private (int X, int Y)? NearestWalkable(Vector2 point)
    {
        var (x, y) = CellOf(point);
        if (IsWalkable(x, y)) return (x, y);
        (int X, int Y)? best = null;
        float bestDistance = float.MaxValue;
        for (int dx = -SnapCells; dx <= SnapCells; dx++)
            for (int dy = -SnapCells; dy <= SnapCells; dy++)
            {
                if (!IsWalkable(x + dx, y + dy)) continue;
                float distance = Vector2.DistanceSquared(point, CentreOf(x + dx, y + dy));
                if (distance >= bestDistance) continue;
                bestDistance = distance;
                best = (x + dx, y + dy);
            }
        return best;
    }

    /// <summary>The fewest steps from start to goal over walkable cells, into <see cref="path"/> (start first); false when there is none.</summary>
    private bool FindPath((int X, int Y) start, (int X, int Y) goal)
    {
        path.Clear();
        if (stretch[start.X, start.Y] != stretch[goal.X, goal.Y]) return false;
        Array.Fill(cameFrom, -1);
        int goalIndex = Index(goal.X, goal.Y), startIndex = Index(start.X, start.Y);
        int head = 0, tail = 0;
        queue[tail++] = goalIndex;
        cameFrom[goalIndex] = goalIndex;
        // Searched from the goal, so each cell's link points one step nearer to it and the way reads forward from the start.
        while (head < tail && cameFrom[startIndex] == -1)
        {
            int cell = queue[head++];
            int cx = cell % Width, cy = cell / Width;
            foreach (var (sx, sy) in Steps)
            {
                if (!CanStep(cx, cy, sx, sy)) continue;
                int next = Index(cx + sx, cy + sy);
                if (cameFrom[next] != -1) continue;
                cameFrom[next] = cell;
                queue[tail++] = next;
            }
        }
        if (cameFrom[startIndex] == -1) return false;
        for (int cell = startIndex; ; cell = cameFrom[cell])
        {
            path.Add(cell);
            if (cell == goalIndex) break;
        }
        return true;
    }
}
