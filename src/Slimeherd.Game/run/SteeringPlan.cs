using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>
/// The group's steering forces for one tick, worked out at once (on several threads when the group is large) from a
/// snapshot taken as the first slime updates, each force in its slime's own slot. The forces are exactly those the
/// slimes would find one after another: where a slime reads one that updated before it in the tick, it reads the
/// velocity that slime's speed cap left, as it would have. A slime whose inputs moved after the snapshot (the group
/// changed, the point moved, its own state changed) steers the plain way instead.
/// </summary>
internal sealed class SteeringPlan
{
    /// <summary>Below this many slimes the work is not worth handing to other threads.</summary>
    public const int ParallelFrom = 128;

    /// <summary>
    /// Below this many slimes the plan asks every slime about every other instead of looking them up in the grid:
    /// a group that small stays close together, most slimes are then in each other's cells anyway, and gathering
    /// them from nine cells costs more than the distances it saves. The forces are the same either way, since both
    /// count the slimes within reach in the group's order. Measured on the benchmark's groups, the crossing is
    /// near 300 (a group of 100 plans in 0.05-0.09 ms this way, against 0.09-0.16 ms through the grid).
    /// </summary>
    public const int GridFrom = 300;

    /// <summary>Slimes per piece of work handed to a thread.</summary>
    private const int ChunkSize = 64;

    private Vector3[] positions = new Vector3[64];
    private Vector2[] velocities = new Vector2[64];
    private Vector2[] capped = new Vector2[64];
    private float[] speedMods = new float[64];
    private bool[] updates = new bool[64];
    private Vector2[] forces = new Vector2[64];
    // Without the grid every slime is a candidate of every other: 0, 1, 2, ... once for the whole tick.
    private int[] everyone = new int[64];
    private readonly List<NeighbourScratch> scratches = new();
    private Action<int>? chunkWork;
    private ParallelOptions? parallelOptions;
    private List<Bird>? builtFor;
    private NeighbourGrid? builtGrid;
    private int count;
    private int chunkLength;
    private long builtFrame = -1;
    private int builtVersion = -1;
    private Vector3 target;
    private float dt;

    /// <summary>How many pieces the last tick's plan was cut into (1: it ran on the tick's thread alone).</summary>
    public int LastChunks { get; private set; }

    /// <summary>Whether a plan was made for this tick, this group and this point.</summary>
    public bool IsFor(List<Bird> birds, long frame, int version, Vector3 point) =>
        builtFrame == frame && ReferenceEquals(builtFor, birds) && builtVersion == version && count == birds.Count && target.Equals(point);

    /// <summary>
    /// Snapshots the group and works out every slime's force. <paramref name="grid"/> is the neighbour grid already
    /// refreshed for this tick, or null to count every other slime as a candidate.
    /// </summary>
    public void Prepare(List<Bird> birds, NeighbourGrid? grid, long frame, int version, Vector3 point, float tickTime, int threads)
    {
        // Holds only once every force is in: a plan that failed part-way leaves the slimes to steer the plain way.
        builtFrame = -1;
        builtFor = birds;
        builtGrid = grid;
        builtVersion = version;
        target = point;
        dt = tickTime;
        count = birds.Count;
        EnsureSize(count);
        for (int i = 0; i < count; i++) Snapshot(i, birds[i]);
        if (grid == null) ListEveryone();
        int chunks = threads > 1 && count >= ParallelFrom ? (count + ChunkSize - 1) / ChunkSize : 1;
        chunkLength = chunks == 1 ? count : ChunkSize;
        while (scratches.Count < chunks) scratches.Add(new NeighbourScratch());
        LastChunks = chunks;
        if (chunks == 1) SteerChunk(0);
        else Parallel.For(0, chunks, OptionsFor(threads), chunkWork ??= SteerChunk);
        builtFrame = frame;
    }

    /// <summary>The planned force of <paramref name="bird"/>, if the plan holds for it as it is now.</summary>
    public bool TryGetForce(Bird bird, List<Bird> birds, long frame, int version, Vector3 point, out Vector2 force)
    {
        force = default;
        if (!IsFor(birds, frame, version, point)) return false;
        int slot = bird.steeringSlot;
        if (slot < 0 || slot >= count || !ReferenceEquals(birds[slot], bird) || !updates[slot]) return false;
        if (!positions[slot].Equals(bird.Transform.Position) || !velocities[slot].Equals(VelocityOf(bird)) || !speedMods[slot].Equals(bird.speedMod))
            return false;
        force = forces[slot];
        return true;
    }

    private ParallelOptions OptionsFor(int threads)
    {
        if (parallelOptions?.MaxDegreeOfParallelism != threads) parallelOptions = new ParallelOptions { MaxDegreeOfParallelism = threads };
        return parallelOptions;
    }

    private void Snapshot(int i, Bird bird)
    {
        bird.steeringSlot = i;
        positions[i] = bird.Transform.Position;
        var v = VelocityOf(bird);
        velocities[i] = v;
        speedMods[i] = bird.speedMod;
        updates[i] = bird.WillSteerThisTick();
        capped[i] = Bird.CappedVelocity(v, bird.speedMod);
    }

    private static Vector2 VelocityOf(Bird bird) => bird.body?.Velocity ?? Vector2.Zero;

    private void SteerChunk(int chunk)
    {
        var scratch = scratches[chunk];
        int end = Math.Min(count, (chunk + 1) * chunkLength);
        for (int i = chunk * chunkLength; i < end; i++)
            if (updates[i]) forces[i] = Steer(i, scratch);
    }

    /// <summary>
    /// The slime's force, the same terms in the same order as <see cref="Bird"/>'s own update and
    /// <see cref="Bird.Rules"/>, from the snapshot.
    /// </summary>
    private Vector2 Steer(int self, NeighbourScratch scratch)
    {
        var ownPos = positions[self];
        var seek = Bird.SeekForce(target - ownPos, dt);

        int candidates;
        int[] found;
        if (builtGrid != null)
        {
            candidates = builtGrid.CollectIndices(ownPos, scratch);
            found = scratch.Found;
        }
        else
        {
            found = everyone;
            candidates = count;
        }

        var own = ownPos.XY();
        var pushSum = Vector2.Zero;
        var velocitySum = Vector2.Zero;
        var positionSum = Vector3.Zero;
        int pushCount = 0, nearCount = 0;
        for (int k = 0; k < candidates; k++)
        {
            int j = found[k];
            if (j == self) continue;
            var otherPos = positions[j];
            float dx = own.X - otherPos.X, dy = own.Y - otherPos.Y;
            if (dx * dx + dy * dy > Bird.FarSquared) continue;
            float dist = Vector2.Distance(own, otherPos.XY());
            if (!(dist > 0f && dist < Bird.NeighbourRadius)) continue;
            if (dist < Bird.SeparationRadius)
            {
                pushSum += GameMath.Normalized((ownPos - otherPos).XY()) / dist;
                pushCount++;
            }
            // A slime that steered before this one in the tick has already capped its speed.
            velocitySum += updates[j] && j < self ? capped[j] : velocities[j];
            positionSum += otherPos;
            nearCount++;
        }
        var rules = Bird.RulesFrom(pushSum, pushCount, velocitySum, positionSum, nearCount, velocities[self], ownPos);
        return Bird.Blend(seek, rules, speedMods[self]);
    }

    private void ListEveryone()
    {
        if (everyone.Length < count) everyone = new int[positions.Length];
        for (int i = 0; i < count; i++) everyone[i] = i;
    }

    private void EnsureSize(int size)
    {
        if (positions.Length >= size) return;
        int grown = Math.Max(size, positions.Length * 2);
        positions = new Vector3[grown];
        velocities = new Vector2[grown];
        capped = new Vector2[grown];
        speedMods = new float[grown];
        updates = new bool[grown];
        forces = new Vector2[grown];
    }
}
