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
    private float[] xs = new float[64];
    private float[] ys = new float[64];
    private readonly NeighbourScratch scratch = new();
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
        Build(birds);
    }

    /// <summary>Sorts the slimes into cells where they are now.</summary>
    public void Rebuild(List<Bird> birds)
    {
        builtFor = null;
        Build(birds);
    }

    /// <summary>Whether a slime's centre lies closer than <paramref name="reach"/> to <paramref name="point"/> (at most a cell).</summary>
    public bool AnyWithin(Vector2 point, float reach)
    {
        long cx = Cell(point.X), cy = Cell(point.Y);
        float reachSquared = reach * reach;
        for (long dx = -1; dx <= 1; dx++)
            for (long dy = -1; dy <= 1; dy++)
            {
                if (!cells.TryGetValue(Key(cx + dx, cy + dy), out var cell)) continue;
                for (int k = cell.Start; k < cell.Start + cell.Count; k++)
                {
                    float x = point.X - xs[k], y = point.Y - ys[k];
                    if (x * x + y * y < reachSquared) return true;
                }
            }
        return false;
    }

    private void Build(List<Bird> birds)
    {
        int n = birds.Count;
        if (order.Length < n) Grow(Math.Max(n, order.Length * 2));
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
        for (int k = 0; k < n; k++)
        {
            var p = birds[order[k]].Transform.Position;
            xs[k] = p.X;
            ys[k] = p.Y;
        }
    }

    /// <summary>
    /// Every other slime in the 3 × 3 cells around <paramref name="self"/> that the rules do not skip at once as
    /// surely too far (the same test on the same numbers as <see cref="Bird.Rules"/>), in the group's order.
    /// </summary>
    public void Collect(Bird self, List<Bird> birds, List<Bird> into)
    {
        into.Clear();
        int count = CollectIndices(self.Transform.Position, scratch);
        for (int i = 0; i < count; i++)
        {
            var other = birds[scratch.Found[i]];
            if (other != self) into.Add(other);
        }
    }

    /// <summary>
    /// The places in the group of the slimes around <paramref name="p"/> that are not surely too far, in the group's
    /// order, into <paramref name="into"/>'s <see cref="NeighbourScratch.Found"/> (a slime at the point itself among them);
    /// gives how many. It only reads the grid, so threads with scratches of their own may ask at once.
    /// </summary>
    public int CollectIndices(Vector3 p, NeighbourScratch into)
    {
        into.EnsureSize(order.Length);
        long cx = Cell(p.X), cy = Cell(p.Y);
        int count = 0;
        for (long dx = -1; dx <= 1; dx++)
            for (long dy = -1; dy <= 1; dy++)
            {
                if (!cells.TryGetValue(Key(cx + dx, cy + dy), out var cell)) continue;
                count = MergeIn(into, count, Near(into, p, cell.Start, cell.Start + cell.Count));
            }
        return count;
    }

    /// <summary>Copies the slimes of one cell that are not surely too far from <paramref name="own"/> into the scratch's run; gives how many.</summary>
    private int Near(NeighbourScratch s, Vector3 own, int start, int end)
    {
        int length = 0;
        var run = s.Run;
        for (int k = start; k < end; k++)
        {
            float dx = own.X - xs[k], dy = own.Y - ys[k];
            if (dx * dx + dy * dy > Bird.FarSquared) continue;
            run[length++] = order[k];
        }
        return length;
    }

    /// <summary>
    /// Merges the <paramref name="length"/> slimes of the scratch's run into the <paramref name="count"/> already
    /// found; both are in the group's order, and so is the result.
    /// </summary>
    private static int MergeIn(NeighbourScratch s, int count, int length)
    {
        var found = s.Found;
        var run = s.Run;
        var merging = s.Merging;
        int a = 0, b = 0, o = 0;
        while (a < count && b < length) merging[o++] = found[a] < run[b] ? found[a++] : run[b++];
        while (a < count) merging[o++] = found[a++];
        while (b < length) merging[o++] = run[b++];
        s.SwapFound();
        return o;
    }

    private void Grow(int size)
    {
        order = new int[size];
        keys = new long[size];
        xs = new float[size];
        ys = new float[size];
    }

    private static long KeyOf(Vector3 p) => Key(Cell(p.X), Cell(p.Y));

    private static long Cell(float v) => (long)MathF.Floor(v / CellSize);

    private static long Key(long x, long y) => (x << 32) ^ (y & 0xffffffffL);
}
