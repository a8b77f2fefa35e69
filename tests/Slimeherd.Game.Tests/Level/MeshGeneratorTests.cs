/*
 * Checks the cave mesh builder on small hand-made maps where the expected geometry can be counted
 * by hand. Each test makes a Rig, which wires a MeshGenerator to a cave filter, a wall filter and
 * one decoration template in a headless host. Most tests then pass a map of 1 for wall and 0 for
 * empty to GenerateMesh and read back meshes, outlines and edge colliders. The last ones call the
 * decoration and outline-edge steps directly, without building a mesh. The rig owns the host, so a
 * test must dispose it.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Tests.Level;

public class MeshGeneratorTests
{
    /// <summary>
    /// The wall filter sits on an object of its own, while the cave filter shares the generator's
    /// object. Every field is set before a test calls the generator.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Rig(bool is2D = true)
        {
            Host = new HeadlessHost();
            var obj = Host.Runtime.CreateObject("Cave");
            Builder = obj.AddComponent<MeshGenerator>();
            Builder.is2D = is2D;
            Builder.cave = obj.AddComponent<MeshFilter>();
            Builder.walls = Host.Runtime.CreateObject("Walls").AddComponent<MeshFilter>();
            Builder.decorations.Add(new Template<Transform>("Pebble", rt =>
            {
                var pebble = rt.CreateObject("Pebble");
                // The depth of 0.5 marks the template, so that the decoration test can tell the
                // pebble's own z from the z of the point it is placed at.
                pebble.Transform.Position = new Vector3(0f, 0f, 0.5f);
                return pebble.Transform;
            }));
        }

        public HeadlessHost Host { get; }

        public MeshGenerator Builder { get; }

        /// <summary>
        /// Queried again on each read, so a count taken after a frame step reflects the colliders
        /// removed in that step.
        /// </summary>
        public List<EdgeCollider> Colliders => Builder.Object.GetComponents<EdgeCollider>();

        /// <summary>
        /// Counts the children of the generator's transform. The wall object is created apart from
        /// it and does not add to the number.
        /// </summary>
        public int Decorations => Builder.Transform.ChildCount;

        public void Dispose() => Host.Dispose();
    }

    private static int[,] Grid(int width, int height, int fill)
    {
        var map = new int[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                map[x, y] = fill;
        return map;
    }

    [Fact]
    public void An_all_wall_grid_is_solid_mesh_with_no_outline_collider_decoration_or_wall()
    {
        // Built outside 2D mode, where a map with a hole does get wall vertices, so the empty wall
        // mesh below comes from having no outline.
        using var rig = new Rig(is2D: false);
        rig.Builder.GenerateMesh(Grid(5, 4, 1), 1f);

        var cave = rig.Builder.cave!.Mesh;
        Assert.Equal(20, cave.Vertices.Length); // every corner point, once
        // 5 by 4 corner points enclose 4 by 3 squares, each filled by two triangles of three
        // indices: 72 in all.
        Assert.Equal(4 * 3 * 2 * 3, cave.Triangles.Length);
        Assert.Empty(rig.Builder.outlines);
        Assert.Empty(rig.Colliders);
        Assert.Equal(0, rig.Decorations);
        Assert.Empty(rig.Builder.walls!.Mesh.Vertices);
    }

    [Fact]
    public void An_all_empty_grid_gives_no_triangles_and_no_outlines()
    {
        using var rig = new Rig();
        rig.Builder.GenerateMesh(Grid(6, 6, 0), 1f);

        Assert.Empty(rig.Builder.cave!.Mesh.Triangles);
        Assert.Empty(rig.Builder.cave.Mesh.Vertices);
        Assert.Empty(rig.Builder.outlines);
        Assert.Empty(rig.Colliders);
    }

    [Fact]
    public void A_single_empty_cell_gives_one_outline_closing_on_its_first_vertex_and_a_collider_a_side()
    {
        using var rig = new Rig();
        var map = Grid(5, 5, 1);
        map[2, 2] = 0;
        rig.Builder.GenerateMesh(map, 1f);

        var outline = Assert.Single(rig.Builder.outlines);
        // Four midpoints plus the first one repeated to close the loop.
        Assert.Equal(5, outline.Count);
        Assert.Equal(outline[0], outline[^1]);
        // The corner point of the empty cell is the middle of the map; the outline runs through the four midpoints around it.
        var points = outline.Take(4).Select(i => rig.Builder.vertices[i]).ToHashSet();
        // Compared as a set, since neither the starting vertex nor the direction of the outline
        // matters here.
        Assert.Equal(new HashSet<Vector3> { new(0.5f, 0, 0), new(-0.5f, 0, 0), new(0, 0, 0.5f), new(0, 0, -0.5f) }, points);

        Assert.Equal(4, rig.Colliders.Count);
        foreach (var edge in rig.Colliders)
        {
            Assert.Equal(2, edge.Points.Count);
            // Each end is a midpoint half a unit from the middle along one axis, so the two ends
            // add up to 0.5 + 0.5 = 1.
            Assert.Equal(1f, edge.Points.Sum(p => MathF.Abs(p.X) + MathF.Abs(p.Y)), 4); // (x, z) taken as 2D points
        }
    }

    [Fact]
    public void Outside_2D_mode_walls_hang_down_from_the_outlines_and_keep_a_mesh_collider()
    {
        using var rig = new Rig(is2D: false);
        var map = Grid(5, 5, 1);
        map[2, 2] = 0;
        rig.Builder.GenerateMesh(map, 1f);

        var walls = rig.Builder.walls!.Mesh;
        Assert.Equal(16, walls.Vertices.Length); // four segments, four corners each
        Assert.Equal(8 * 3, walls.Triangles.Length);
        Assert.Equal(-MeshGenerator.WallHeight, walls.Vertices[2].Y);
        Assert.Equal(walls.Vertices[0] - new Vector3(0, MeshGenerator.WallHeight, 0), walls.Vertices[2]);
        // Vertices 0 and 2 are the upper and lower corner at one end of the segment. The two
        // triangles share the diagonal from 0 to 3, and their index order decides which side of
        // the wall faces outward.
        Assert.Equal(new[] { 0, 2, 3, 3, 1, 0 }, walls.Triangles.Take(6));
        Assert.Same(walls, rig.Builder.walls.GetComponent<MeshCollider>()!.sharedMesh);
        Assert.Equal(4, rig.Colliders.Count); // the 2D pass runs as well

        // Building again must reuse or replace the wall's MeshCollider, or repeated builds would
        // pile them up on one object.
        rig.Builder.GenerateMesh(map, 1f);
        Assert.Single(rig.Builder.walls.Object.GetComponents<MeshCollider>());
    }

    [Fact]
    public void A_second_collider_pass_replaces_the_first_passes_colliders()
    {
        using var rig = new Rig();
        rig.Builder.doColliders = true;
        var map = Grid(6, 6, 1);
        map[2, 2] = map[3, 2] = 0;
        rig.Builder.GenerateMesh(map, 1f);
        // Without this step the count below would still include the colliders of the first pass.
        rig.Host.Step(); // replaced colliders leave at the end of the frame

        Assert.Single(rig.Builder.outlines);
        // A closed outline repeats its first index, so it has one segment, and one collider, fewer
        // than it has entries.
        Assert.Equal(rig.Builder.outlines[0].Count - 1, rig.Colliders.Count);
    }

    [Fact]
    public void Texture_coordinates_repeat_ten_times_across_the_map_width()
    {
        using var rig = new Rig();
        var map = Grid(4, 2, 1);
        rig.Builder.GenerateMesh(map, 1f);

        var cave = rig.Builder.cave!.Mesh;
        Assert.Equal(cave.Vertices.Length, cave.Uvs!.Length);
        // Half width 2 (by the first dimension, for v too): the corner point at x = -1.5, z = -0.5.
        int corner = Array.FindIndex(cave.Vertices, v => v == new Vector3(-1.5f, 0f, -0.5f));
        // u = (-1.5 + 2) / 4 * 10 = 1.25 and v = (-0.5 + 2) / 4 * 10 = 3.75. Dividing v by the
        // height of 2 instead would give another result, which is why the map is not square.
        Assert.Equal(new Vector2(1.25f, 3.75f), cave.Uvs[corner]);
    }

    [Fact]
    public void Decorations_come_four_times_in_ten_at_the_point_with_their_own_depth_and_a_scale_near_one()
    {
        using var rig = new Rig();
        for (int i = 0; i < 400; i++) rig.Builder.AddDecorationTo(new Vector3(2f, -3f, 0f));

        // Four in ten of 400 calls is 160. The margin of 40 either way is about four standard
        // deviations, so chance alone hardly ever fails the test.
        Assert.InRange(rig.Decorations, 120, 200);
        foreach (var child in rig.Builder.Transform.Children)
        {
            Assert.Equal(new Vector3(2f, -3f, 0.5f), child.Position);
            Assert.InRange(child.LocalScale.X, 0.8f, 1.2f);
            Assert.Equal(child.LocalScale.X, child.LocalScale.Y);
        }
    }

    [Fact]
    public void Without_decoration_templates_the_walls_stay_bare_and_a_warning_says_so()
    {
        using var rig = new Rig();
        rig.Builder.decorations.Clear();
        for (int i = 0; i < 20; i++) rig.Builder.AddDecorationTo(Vector3.Zero);

        Assert.Equal(0, rig.Decorations);
        // Twenty calls leave a single warning, so the log is not flooded when a level places many
        // decorations.
        Assert.Equal(1, rig.Host.Log.WarningCount);
    }

    [Fact]
    public void An_outline_edge_belongs_to_exactly_one_triangle()
    {
        using var rig = new Rig();
        // Both triangles are filed under vertex 0 only, so the queries below that start at 0 find
        // them. Edge 0-1 occurs in one triangle, 0-2 in two and 0-9 in none, and only a count of
        // exactly one makes an outline edge.
        rig.Builder.AddTriangleToDictionary(0, new MeshGenerator.Triangle(0, 1, 2));
        rig.Builder.AddTriangleToDictionary(0, new MeshGenerator.Triangle(0, 2, 3));

        Assert.True(rig.Builder.IsOutlineEdge(0, 1));
        Assert.False(rig.Builder.IsOutlineEdge(0, 2)); // shared by both
        Assert.False(rig.Builder.IsOutlineEdge(0, 9));
        Assert.False(rig.Builder.IsOutlineEdge(7, 1)); // a vertex of no triangle
    }
}
