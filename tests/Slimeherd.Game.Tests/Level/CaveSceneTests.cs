/*
 * Loads the cave scene in a headless host and checks that map, wall colliders, shown mesh and
 * pickup agree with each other, both at the start and after Tab has made a new cave. CaveHost
 * registers the game, loads the scene and steps once, then looks its parts up on demand. Whether a
 * point is in the open is decided by RayHits, which counts the walls above it, so the tests can
 * compare the colliders with the map cells.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Level;

public class CaveSceneTests
{
    private sealed class CaveHost : IDisposable
    {
        /// <summary>
        /// The game is registered before its scene is loaded by name, and the one step means that
        /// tests find the map, the meshes and the pickup already made.
        /// </summary>
        public CaveHost(ulong seed = 11)
        {
            Host = new HeadlessHost(seed);
            SlimeherdGame.Register(Host.Runtime);
            Host.LoadScene(CaveScene.Name);
            Host.Step();
        }

        public HeadlessHost Host { get; }

        public MapGenerator Map => Host.Runtime.Find<MapGenerator>()!;

        public MeshGenerator Meshes => Host.Runtime.Find<MeshGenerator>()!;

        public Flock Flock => Host.Runtime.Find<Flock>()!;

        /// <summary>The world point of a map cell, a quarter cell to the side so an upward ray never runs through an outline's corner.</summary>
        public Vector2 PointOf(int x, int y) => new(
            (x - (CaveScene.MapWidth - 1) / 2f + 0.25f) * CaveScene.CellSize,
            (y - (CaveScene.MapHeight - 1) / 2f) * CaveScene.CellSize);

        /// <summary>
        /// True if the cell and its eight neighbours all have the type. Cells beyond the map count
        /// as wall, so a cell on the map's edge can pass as rock but not as open ground.
        /// </summary>
        public bool AllAround(int x, int y, int type)
        {
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                {
                    int cx = x + dx, cy = y + dy;
                    bool inMap = cx >= 0 && cy >= 0 && cx < CaveScene.MapWidth && cy < CaveScene.MapHeight;
                    if ((inMap ? Map.map[cx, cy] : 1) != type) return false;
                }
            return true;
        }

        /// <summary>Inside the rock's outlines and at least the free radius away from every wall.</summary>
        public bool OnOpenGround(Vector3 point) =>
            RayHits(point.XY()) % 2 == 1 && Host.Runtime.Physics.OverlapCircle(point.XY(), Flock.FreeRadius, Flock.wallMask) == null;

        /// <summary>
        /// Each crossing of a closed outline switches between inside and outside. A point in the
        /// open gives an odd count, such as 1, or 3 with a wall island straight above it; a point
        /// in rock gives an even one, zero included.
        /// </summary>
        public int RayHits(Vector2 point) =>
            Host.Runtime.Physics.RaycastAll(point, Vector2.UnitY, Flock.InsideRayLength, Flock.wallMask).Count;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Open_ground_is_inside_by_the_ray_parity_and_rock_is_not()
    {
        using var cave = new CaveHost();
        int open = 0, rock = 0;
        for (int x = 0; x < CaveScene.MapWidth; x++)
            for (int y = 0; y < CaveScene.MapHeight; y++)
            {
                var point = cave.PointOf(x, y);
                // Cells with mixed neighbours match neither branch: the outline runs close to
                // them, so their side is not clear from the map alone.
                if (cave.AllAround(x, y, 0))
                {
                    open++;
                    Assert.True(cave.RayHits(point) % 2 == 1, $"open cell ({x}, {y}) at {point}: {cave.RayHits(point)} hits");
                }
                else if (cave.AllAround(x, y, 1))
                {
                    rock++;
                    Assert.True(cave.RayHits(point) % 2 == 0, $"rock cell ({x}, {y}) at {point}: {cave.RayHits(point)} hits");
                }
            }
        // Guards the loop above, which would pass without checking anything if the map held no
        // such cells.
        Assert.True(open > 500 && rock > 500, $"a cave has both: {open} open, {rock} rock");
    }

    [Fact]
    public void The_cave_fills_the_sampling_area_and_the_group_starts_on_open_ground()
    {
        using var cave = new CaveHost();
        var meshes = cave.Meshes;
        Assert.NotEmpty(meshes.outlines);
        // An outline repeats its first point at the end, so 5 points make 4 edges, and each edge
        // has its own collider.
        Assert.Equal(meshes.outlines.Sum(o => o.Count - 1), meshes.Object.GetComponents<EdgeCollider>().Count);
        Assert.All(meshes.outlines, o => Assert.Equal(o[0], o[^1]));

        var bounds = cave.Host.Runtime.Find<CaveView>()!.fill!.Mesh.Bounds;
        Assert.True(bounds.Min.X < -18f && bounds.Max.X > 18f && bounds.Min.Y < -8f && bounds.Max.Y > 8f, $"cave spans {bounds}");

        var flock = cave.Flock;
        Assert.Single(flock.GetBirds());
        Assert.True(cave.OnOpenGround(flock.pickup!.Position), "the pickup lies free inside the cave");
        // The pickup must also keep FreeRadius from the walls, while the slime is only asked to be
        // inside.
        Assert.True(cave.RayHits(flock.GetBirds()[0].Transform.Position.XY()) % 2 == 1, "the first slime starts inside");
    }

    [Fact]
    public void Tab_makes_a_new_cave_and_moves_the_pickup_onto_its_open_ground()
    {
        using var cave = new CaveHost();
        string firstSeed = cave.Map.seed;
        // A copy, so the comparison holds whether Tab refills the array or replaces it.
        var firstMap = (int[,])cave.Map.map.Clone();
        var firstPickup = cave.Flock.pickup!.Position;
        Assert.True(cave.Map.Transform.ChildCount > 0, "the walls are decorated");

        cave.Host.Step(input => input.TapKey(Key.Tab));
        cave.Host.Step();

        Assert.NotEqual(firstSeed, cave.Map.seed);
        // Cast flattens both grids in the same order, which makes this a comparison cell by cell.
        Assert.NotEqual(firstMap.Cast<int>(), cave.Map.map.Cast<int>());
        var meshes = cave.Meshes;
        Assert.Equal(meshes.outlines.Sum(o => o.Count - 1), meshes.Object.GetComponents<EdgeCollider>().Count); // the old walls are gone
        Assert.NotEqual(firstPickup, cave.Flock.pickup!.Position);
        Assert.True(cave.OnOpenGround(cave.Flock.pickup.Position), "the pickup moved onto the new cave's open ground");
        foreach (var bird in cave.Flock.GetBirds())
            Assert.True(cave.RayHits(bird.Transform.Position.XY()) % 2 == 1, "no slime is left inside the rock");
        var outlineLines = cave.Host.Runtime.FindAll<LineRenderer>().Count(l => l.Object.Name == "Cave Outline");
        // Lines left over from the first cave would make this count too high.
        Assert.Equal(meshes.outlines.Count, outlineLines);
    }

    [Fact]
    public void The_cave_mesh_is_shown_turned_from_its_x_z_plane_into_the_game_plane()
    {
        using var cave = new CaveHost();
        var data = cave.Meshes.cave!.Mesh;
        var shown = cave.Host.Runtime.Find<CaveView>()!.fill!.Mesh;

        Assert.Equal(data.Triangles, shown.Triangles);
        Assert.All(data.Vertices, v => Assert.Equal(0f, v.Y));
        // Samples every 97th vertex; x stays, z becomes the game's y, and the depth is zero.
        for (int i = 0; i < data.Vertices.Length; i += 97)
            Assert.Equal(new Vector3(data.Vertices[i].X, data.Vertices[i].Z, 0f), shown.Vertices[i]);
        // A quarter turn about x takes (1, 2, 3) to (1, 3, -2). The cosine of a float quarter turn
        // is not exactly zero, hence the comparer with a tolerance.
        Assert.Equal(CaveView.ToGamePlane(new Vector3(1f, 2f, 3f)), Vector3.Transform(new Vector3(1f, 2f, 3f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f)), new ApproxVector());
    }

    private sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;

        /// <summary>
        /// Vectors that count as equal must share a hash, and with a tolerance only a constant can
        /// promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
