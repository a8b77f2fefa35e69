using System.Numerics;

namespace Slimeherd.Game;

/// <summary>
/// The group's slimes sorted into square cells as wide as the largest steering radius, so a slime
/// finds the ones that can count for its rules without scanning the whole group. Candidates come back
/// in the group's own order, so the rules add them up exactly as a scan of the whole list would.
/// </summary>
internal sealed class NeighbourGrid
{
    public const float CellSize = Bird.NeighbourRadius;

    private readonly Dictionary<long, (int Start, int Count)> cells = new();
    private int[] order = new int[64];
    private long[] keys = new long[64];
    private int[] found = new int[64];
    private int[] merging = new int[64];
    private List<Bird>? builtFor;
    private int builtCount = -1;
    private long builtFrame = -1;
    private int builtVersion = -1;

    /// <summary>Sorts the slimes into cells, unless that was already done this frame for the same group.</summary>
    public void Refresh(List<Bird> birds, long frame, int version)
    {
        if (ReferenceEquals(builtFor, birds) && builtCount == birds.Count && builtFrame == frame && builtVersion == version) return;
        builtFor = birds;
        builtCount = birds.Count;
        builtFrame = frame;
        builtVersion = version;
        int n = birds.Count;
        if (order.Length < n)
        {
            int size = Math.Max(n, order.Length * 2);
            order = new int[size];
            keys = new long[size];
        }
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            keys[i] = KeyOf(birds[i].Transform.Position);
        }
        Array.Sort(keys, order, 0, n);
        cells.Clear();
        for (int i = 0; i < n;)
        {
            int start = i;
            long key = keys[i];
            while (i < n && keys[i] == key) i++;
            // Each cell lists its slimes in the group's order, so a slime's candidates merge into order.
            Array.Sort(order, start, i - start);
            cells[key] = (start, i - start);
        }
    }

    /// <summary>Every other slime in the 3 × 3 cells around <paramref name="self"/>, in the group's order.</summary>
    public void Collect(Bird self, List<Bird> birds, List<Bird> into)
    {
        into.Clear();
        var p = self.Transform.Position;
        long cx = Cell(p.X), cy = Cell(p.Y);
        int count = 0;
        for (long dx = -1; dx <= 1; dx++)
            for (long dy = -1; dy <= 1; dy++)
            {
                if (!cells.TryGetValue(Key(cx + dx, cy + dy), out var cell)) continue;
                count = MergeIn(count, cell.Start, cell.Count);
            }
        for (int i = 0; i < count; i++)
        {
            var other = birds[found[i]];
            if (other != self) into.Add(other);
        }
    }

    /// <summary>
    /// Merges a cell's slimes into the <paramref name="count"/> already found; both are in the group's order,
    /// and so is the result: the order a sort of all the candidates would give.
    /// </summary>
    private int MergeIn(int count, int start, int length)
    {
        int total = count + length;
        if (found.Length < total)
        {
            int size = Math.Max(found.Length * 2, total);
            Array.Resize(ref found, size);
            merging = new int[size];
        }
        int a = 0, b = start, end = start + length, o = 0;
        while (a < count && b < end) merging[o++] = found[a] < order[b] ? found[a++] : order[b++];
        while (a < count) merging[o++] = found[a++];
        while (b < end) merging[o++] = order[b++];
        (found, merging) = (merging, found);
        return total;
    }

    private static long KeyOf(Vector3 p) => Key(Cell(p.X), Cell(p.Y));

    private static long Cell(float v) => (long)MathF.Floor(v / CellSize);

    private static long Key(long x, long y) => (x << 32) ^ (y & 0xffffffffL);
}
