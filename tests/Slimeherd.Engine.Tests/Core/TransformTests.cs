/*
 * Checks transforms, the angle helpers and the upkeep of a parent's child list. Apart from the
 * quaternion test, which needs no scene, each test builds its own headless host, creates objects
 * through its runtime and reads results back through their transforms. Vectors are compared by
 * distance, since rotation and scale leave rounding behind. The destruction test steps the host
 * after its Destroy calls, before it counts what is left.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;

namespace Slimeherd.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_in_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = host.Runtime.CreateObject("p").Transform;
        var child = host.Runtime.CreateObject("c", parent).Transform;
        // The scale comes first, then the turn, then the shift: (1, 0, 0) doubles to (2, 0, 0), a
        // quarter turn makes it (0, 2, 0), and adding (10, 5, 2) gives (10, 7, 2).
        child.LocalPosition = new Vector3(1, 0, 0);
        parent.Position = new Vector3(10, 5, 2);
        parent.Angle = 90f;
        parent.LocalScale = new Vector3(2, 2, 1);
        Near(new Vector3(10, 7, 2), child.Position);
        Assert.Equal(90f, child.Angle, 3);
        Near(new Vector3(2, 2, 1), child.LossyScale);

        // The other direction: a world position equal to the parent's own has to be turned back
        // into a local offset of zero.
        child.Position = new Vector3(10, 5, 2);
        Near(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_when_asked()
    {
        using var host = new HeadlessHost();
        var a = host.Runtime.CreateObject("a").Transform;
        var b = host.Runtime.CreateObject("b").Transform;
        a.Position = new Vector3(3, 4, 0);
        b.Position = new Vector3(1, 1, 0);
        b.Angle = 45f;
        a.SetParent(b);
        Near(new Vector3(3, 4, 0), a.Position);
        a.SetParent(null, worldPositionStays: false);
        // A transform cannot become its own parent, as walking up the chain would then never end.
        Assert.Throws<InvalidOperationException>(() => b.SetParent(b));
    }

    [Fact]
    public void Angles_and_quaternions_agree()
    {
        var q = GameMath.RotationZ(-90f);
        Assert.Equal(-90f, GameMath.AngleZ(q), 3);
        // Halfway between two unit quaternions the normalised blend lies at exactly half the
        // angle, so 45 is exact here; at other fractions it would only come near the even split.
        var half = GameMath.Nlerp(Quaternion.Identity, GameMath.RotationZ(90f), 0.5f, clamp: true);
        Assert.Equal(45f, GameMath.AngleZ(half), 2);
    }

    [Fact]
    public void Non_finite_values_are_ignored()
    {
        using var host = new HeadlessHost();
        var t = host.Runtime.CreateObject("a").Transform;
        t.Position = new Vector3(1, 2, 3);
        // One bad component rejects the whole assignment: had only X been skipped, the position
        // would read (1, 0, 0).
        t.Position = new Vector3(float.NaN, 0, 0);
        Near(new Vector3(1, 2, 3), t.Position);
    }

    [Fact]
    public void Destroyed_children_leave_their_parent_in_order_whatever_is_read_or_added_between()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var parent = rt.CreateObject("p").Transform;
        var kids = Enumerable.Range(0, 6).Select(i => rt.CreateObject($"k{i}", parent)).ToArray();
        // Reads by count and index, whereas the check on Children below goes through the
        // enumeration, so both ways of reading must agree.
        string Names() => string.Join(",", Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Object.Name));

        rt.Destroy(kids[1]);
        rt.Destroy(kids[4]);
        host.Step();
        Assert.Equal(4, parent.ChildCount);
        Assert.Equal("k0,k2,k3,k5", Names());

        // Counted before the list is read, then a newcomer joins at the end while gaps are still open.
        rt.Destroy(kids[0]);
        rt.Destroy(kids[5]);
        host.Step();
        Assert.Equal(2, parent.ChildCount);
        rt.CreateObject("late", parent);
        Assert.Equal("k2,k3,late", Names());
        Assert.Equal(new[] { "k2", "k3", "late" }, parent.Children.Select(c => c.Object.Name));
        Assert.Same(kids[3].Transform, parent.Find("k3"));
        Assert.Null(parent.Find("k5"));

        // Moved away, and moved back after a sibling went: once, at the end.
        kids[2].Transform.SetParent(null);
        // With k2 away and k3 destroyed only "late" remains, so k2 comes back behind it instead of
        // regaining its old place.
        rt.Destroy(kids[3]);
        host.Step();
        kids[2].Transform.SetParent(parent);
        Assert.Equal("late,k2", Names());
    }
}
