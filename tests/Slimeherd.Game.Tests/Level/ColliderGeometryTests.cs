/*
 * Checks how wall shapes become something to draw: GeometryFromColliderScript turns a polygon
 * collider into a filled mesh and an outline, the triangulators cut the fill, BoxOutlinerScript
 * sizes an inner object to leave a border, and WallBuilder puts a whole wall together. Most tests
 * build a wall with the Wall helper, set depths and offset on the script it returns, and only then
 * call GenerateGeometry, as the result is made from the fields as they stand at that call. The
 * expected numbers depend on the order of the corners.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Physics;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Level;

public class ColliderGeometryTests
{
    /// <summary>
    /// Runs counter-clockwise from the origin; the triangle indices and the corner positions
    /// expected below rely on this order.
    /// </summary>
    private static readonly Vector2[] UnitSquare = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };

    /// <summary>
    /// Adds the collider and the chosen parts before the script and generates nothing itself, so a
    /// test can still change the script's fields.
    /// </summary>
    private static GeometryFromColliderScript Wall(HeadlessHost host, Vector2[] path, bool mesh = true, bool line = true)
    {
        var obj = host.Runtime.CreateObject("Wall");
        obj.AddComponent<PolygonCollider>().SetPath(0, path);
        if (mesh) obj.AddComponent<MeshFilter>();
        if (line) obj.AddComponent<LineRenderer>();
        return obj.AddComponent<GeometryFromColliderScript>();
    }

    /// <summary>
    /// Only for walls made with a line renderer; without one this throws.
    /// </summary>
    private static Vector3[] OutlineOf(GeometryFromColliderScript script) => script.GetComponent<LineRenderer>()!.Positions;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Fewer_than_three_points_give_a_mesh_without_triangles(int count)
    {
        using var host = new HeadlessHost();
        var script = Wall(host, UnitSquare.Take(count).ToArray());
        script.GenerateGeometry();

        var mesh = script.GetComponent<MeshFilter>()!.Mesh;
        Assert.Empty(mesh.Triangles);
        // The points are still handed over as vertices and outline; only the triangles are
        // missing.
        Assert.Equal(count, mesh.Vertices.Length);
        Assert.Equal(count, OutlineOf(script).Length);
    }

    [Fact]
    public void With_offset_zero_the_outline_is_the_collider_at_the_outline_depth_and_the_mesh_keeps_its_own_depth()
    {
        using var host = new HeadlessHost();
        var script = Wall(host, UnitSquare);
        script.meshDepth = 2f;
        script.outlineDepth = -0.5f;
        script.GenerateGeometry();

        Assert.Equal(UnitSquare.Select(p => new Vector3(p, -0.5f)), OutlineOf(script));
        var mesh = script.GetComponent<MeshFilter>()!.Mesh;
        Assert.Equal(UnitSquare.Select(p => new Vector3(p, 2f)), mesh.Vertices);
        // Two clockwise triangles, (0, 1), (1, 1), (1, 0) and (1, 0), (0, 0), (0, 1), which share
        // the diagonal between corners 1 and 3.
        Assert.Equal(new[] { 3, 2, 1, 1, 0, 3 }, mesh.Triangles);
        var line = script.GetComponent<LineRenderer>()!;
        // Four points close into a ring only with Loop on, and local space lets the outline follow
        // the wall's transform.
        Assert.True(line.Loop && !line.UseWorldSpace);
    }

    [Fact]
    public void The_outline_is_pushed_outward_corner_by_corner_using_the_already_moved_neighbour()
    {
        using var host = new HeadlessHost();
        var script = Wall(host, UnitSquare);
        script.outlineOffset = 1f;
        script.GenerateGeometry();
        var outline = OutlineOf(script);

        // An offset of 1 along the diagonal is about 0.707 on each axis, so corner (0, 0) lands
        // near (-0.707, -0.707).
        float h = MathF.Sqrt(0.5f);
        Assert.Equal(-h, outline[0].X, 5); // the first corner sees unmoved neighbours: straight out along its bisector
        Assert.Equal(-h, outline[0].Y, 5);
        foreach (var p in outline) Assert.False(p.X is > 0f and < 1f && p.Y is > 0f and < 1f, $"{p} lies inside the square");
        // The second corner's previous neighbour has moved, so it is not the mirror image of the first.
        Assert.NotEqual(1f + h, outline[1].X, 3);
    }

    [Fact]
    public void A_depth_difference_enters_the_outline_directions()
    {
        using var host = new HeadlessHost();
        var flat = Wall(host, UnitSquare);
        flat.outlineOffset = 0.5f;
        flat.GenerateGeometry();
        var deep = Wall(host, UnitSquare);
        deep.outlineOffset = 0.5f;
        deep.meshDepth = 0f;
        deep.outlineDepth = 3f;
        deep.GenerateGeometry();

        Assert.Equal(OutlineOf(flat)[0].XY(), OutlineOf(deep)[0].XY()); // both neighbours still unmoved
        // By the second corner the previous neighbour has moved to depth 3, so the direction from
        // it has a depth part that changes its share in x and y.
        Assert.NotEqual(OutlineOf(flat)[1].XY(), OutlineOf(deep)[1].XY());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Either_half_works_without_the_other(bool mesh, bool line)
    {
        using var host = new HeadlessHost();
        var script = Wall(host, UnitSquare, mesh, line);
        script.GenerateGeometry();

        if (mesh) Assert.Equal(6, script.GetComponent<MeshFilter>()!.Mesh.Triangles.Length);
        if (line) Assert.Equal(4, OutlineOf(script).Length);
        // A missing mesh filter or line renderer is allowed and must not be logged as an error,
        // unlike a missing collider.
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Without_a_polygon_collider_nothing_is_built_and_an_error_is_logged()
    {
        using var host = new HeadlessHost();
        var script = host.Runtime.CreateObject("Loose").AddComponent<GeometryFromColliderScript>();
        script.GenerateGeometry();
        Assert.Equal(1, host.Log.ErrorCount);
    }

    [Fact]
    public void The_flat_triangulator_cuts_like_the_slimes_one()
    {
        // A notched square: (2, 1) is the reflex corner, so the first two corners tried are not ears.
        // The ear clipping cuts (1, 2, 3), then (3, 4, 0), then (0, 1, 3), and hands them back in reverse.
        var ring = new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 3), new Vector2(2, 1), new Vector2(0, 3) };
        var flat = new Triangulator(ring).Triangulate();

        Assert.Equal(new[] { 3, 1, 0, 0, 4, 3, 3, 2, 1 }, flat);
        float area = 0f;
        for (int t = 0; t < flat.Length; t += 3)
        {
            var (a, b, c) = (ring[flat[t]], ring[flat[t + 1]], ring[flat[t + 2]]);
            // Half the cross product of two sides, negative for a clockwise triangle. The first
            // one, (2, 1), (4, 0), (0, 0), gives (2 * -1 - -1 * -2) / 2 = -2.
            float signed = ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
            Assert.True(signed < 0f, $"triangle {t / 3} runs clockwise");
            // Subtracting the negative values adds the sizes up: 2 + 3 + 3 = 8.
            area -= signed;
        }
        Assert.Equal(8f, area, 4); // the ring's own area: the triangles cover it without overlap

        var clockwise = ring.Reverse().ToArray();
        // The constant depth of 7 must make no difference: both triangulators have to return the
        // same indices in the same order.
        var slime = new SlimeTriangulator(clockwise.Select(p => new Vector3(p, 7f)).ToArray()).Triangulate();
        Assert.Equal(slime, new Triangulator(clockwise).Triangulate());
    }

    [Fact]
    public void The_box_outliner_leaves_a_border_of_its_width_around_the_inner_object()
    {
        using var host = new HeadlessHost();
        var box = host.Runtime.CreateObject("Box");
        box.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture("box", 100, 100), 50f); // 2 x 2 units
        var inner = host.Runtime.CreateObject("Inner", box.Transform);
        var outliner = box.AddComponent<BoxOutlinerScript>();
        outliner.innerObject = inner.Transform;

        outliner.DoOutline();

        // The border takes 0.1 from each side of a box 2 units wide, and (2 - 0.2) / 2 = 0.9.
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), inner.Transform.LocalScale);
        Assert.True(host.Log.Contains("Fixing outline"));

        box.Transform.LocalScale = new Vector3(2f, 1f, 1f); // now 4 x 2 in the world
        outliner.DoOutline();
        // The border keeps its width in world units: at 4 units wide the scale is (4 - 0.2) / 4 =
        // 0.95, while the height is still 2 and stays at 0.9.
        Assert.Equal(0.95f, inner.Transform.LocalScale.X, 5);
        Assert.Equal(0.9f, inner.Transform.LocalScale.Y, 5);
    }

    [Fact]
    public void Arena_walls_get_their_fill_and_outline_from_their_collider()
    {
        using var host = new HeadlessHost();
        var outline = new[] { new Vector2(-1, -1), new Vector2(2, -1), new Vector2(2, 1), new Vector2(0, 2), new Vector2(-1, 1) };
        // The geometry is read straight after Create, with no step and no call to GenerateGeometry
        // in between, so Create has to leave the wall finished.
        var wall = WallBuilder.Create(host.Runtime, "Wall", new Vector2(3, 4), outline);

        var path = wall.GetComponent<PolygonCollider>()!.GetPath(0);
        // The path stays relative to the wall; the position (3, 4) must not be added to its
        // points.
        Assert.Equal(outline, path);
        Assert.Equal(path.Select(p => new Vector3(p, 0f)), wall.GetComponent<MeshFilter>()!.Mesh.Vertices);
        Assert.Equal(new Triangulator(outline).Triangulate(), wall.GetComponent<MeshFilter>()!.Mesh.Triangles);
        var line = wall.GetComponent<LineRenderer>()!;
        // Fill and outline share x and y but not depth: the fill lies at 0, the line at
        // OutlineDepth.
        Assert.Equal(path.Select(p => new Vector3(p, WallBuilder.OutlineDepth)), line.Positions);
        Assert.Equal((Palette.WallOutline, WallBuilder.OutlineWidth), (line.Color, line.Width));
        Assert.Equal(Palette.Wall, wall.GetComponent<MeshRenderer>()!.Color);
    }
}
