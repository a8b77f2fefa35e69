/*
 * Tests how a polygon collider turns a path into physics shapes, run through a headless host. Each
 * test sets a path, steps the host and then probes points with small overlap circles, so the shape
 * is judged by what it covers. The step has to come between the path and the probe, because the
 * tests rely on it to bring the new shape into the world.
 */
using System.Numerics;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Physics;

namespace Slimeherd.Engine.Tests.Physics;

public class PolygonColliderTests
{
    private static readonly Vector2[] Square = { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };

    [Fact]
    public void A_self_crossing_path_keeps_the_last_good_shape_instead_of_failing()
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("blob");
        var collider = obj.AddComponent<PolygonCollider>();
        collider.SetPath(0, Square);
        host.Step();
        Assert.NotNull(host.Runtime.Physics.OverlapCircle(Vector2.Zero, 0.1f));
        // A bow tie: the decomposer cannot cut it (it would recurse without end).
        collider.SetPath(0, new Vector2[] { new(-3, -3), new(3, 3), new(3, -1), new(-3, 2) });
        host.Step();
        Assert.True(collider.IsInWorld);
        // Inside the square, whose right edge is at x = 1, so the earlier shape still answers.
        Assert.NotNull(host.Runtime.Physics.OverlapCircle(new Vector2(0.9f, 0f), 0.05f));
        // This point lies in the right lobe of the bow tie, which at x = 2.5 spans y from -0.75 to
        // 2.5, so a hit would mean the crossed path had been used.
        Assert.Null(host.Runtime.Physics.OverlapCircle(new Vector2(2.5f, 0f), 0.05f));
        // Once the outline untangles, it is used again.
        collider.SetPath(0, Square.Select(p => p * 2f).ToArray());
        host.Step();
        Assert.NotNull(host.Runtime.Physics.OverlapCircle(new Vector2(1.8f, 0f), 0.05f));
    }

    [Fact]
    public void A_concave_path_of_many_points_is_cut_into_convex_pieces_covering_it()
    {
        using var host = new HeadlessHost();
        var obj = host.Runtime.CreateObject("star");
        var points = new Vector2[20];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            // Even points are tips at radius 3 and odd ones notches at 1.5, 18 degrees apart,
            // which gives ten tips.
            float r = i % 2 == 0 ? 3f : 1.5f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        obj.AddComponent<PolygonCollider>().SetPath(0, points);
        host.Step();
        var physics = host.Runtime.Physics;
        Assert.NotNull(physics.OverlapCircle(new Vector2(2.8f, 0f), 0.05f)); // a tip
        // Radius 2.5 at 18 degrees, straight out from the notch at 1.5. A convex hull reaches
        // about 2.85 there, so a collider that merely wrapped the points would be hit.
        Assert.Null(physics.OverlapCircle(new Vector2(2.378f, 0.773f), 0.05f)); // between two tips
        Assert.NotNull(physics.OverlapCircle(Vector2.Zero, 0.05f));
    }
}
