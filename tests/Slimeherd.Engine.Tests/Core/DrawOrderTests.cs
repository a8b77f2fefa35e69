/*
 * Pins the order in which renderers are handed out for drawing: farther z first, then sorting
 * order, then age. The tests build creatures out of three sprites, step the host once and compare
 * the names of the collected renderers. A sorting group on the root makes the parts sort as one
 * block.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Engine.Tests.Core;

public class DrawOrderTests
{
    /// <summary>A creature of three parts at one depth: its body, its face on top, and an outline a hair nearer.</summary>
    private static SceneObject Creature(HeadlessHost host, string name, bool grouped)
    {
        var root = host.Runtime.CreateObject(name);
        root.Transform.Position = new Vector3(0f, 0f, -2f);
        if (grouped) root.AddComponent<SortingGroup>();
        Part(host, root, name + " body", 0f, 0);
        Part(host, root, name + " face", 0f, 1);
        // In world space the outline is at z -2.01 against -2 for the other parts, so it comes
        // last although its sorting order is 0.
        Part(host, root, name + " outline", -0.01f, 0);
        return root;
    }

    private static void Part(HeadlessHost host, SceneObject parent, string name, float z, int order)
    {
        var part = host.Runtime.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0f, z);
        part.AddComponent<SpriteRenderer>().SortingOrder = order;
    }

    private static List<string> Order(HeadlessHost host)
    {
        host.Step();
        var drawn = new List<Renderer>();
        host.Runtime.Render.CollectVisible(drawn);
        return drawn.Select(r => r.Object.Name).ToList();
    }

    [Fact]
    public void Grouped_creatures_cover_each_other_whole_and_the_rest_keeps_its_place()
    {
        using var host = new HeadlessHost();
        var far = host.Runtime.CreateObject("floor");
        far.Transform.Position = new Vector3(0f, 0f, 5f);
        far.AddComponent<SpriteRenderer>();
        Creature(host, "A", grouped: true);
        Creature(host, "B", grouped: true);
        var near = host.Runtime.CreateObject("cursor");
        near.Transform.Position = new Vector3(0f, 0f, -5f);
        near.AddComponent<SpriteRenderer>();

        // A and B share one depth, so sorted singly their bodies would both come before their
        // faces. The groups keep each creature's parts together, with A first because it is older.
        Assert.Equal(new[] { "floor", "A body", "A face", "A outline", "B body", "B face", "B outline", "cursor" }, Order(host));
    }

    [Fact]
    public void Without_groups_parts_sort_one_by_one_by_depth_then_order_then_age()
    {
        using var host = new HeadlessHost();
        Creature(host, "A", grouped: false);
        var gone = Creature(host, "B", grouped: true);
        host.Step();
        // Only B was made with a group, so the ungrouped A adds nothing to the count.
        Assert.Equal(1, host.Runtime.Render.GroupsLive);
        gone.Destroy();
        host.Step();
        Assert.Equal(0, host.Runtime.Render.GroupsLive); // counted once, though it was switched off and destroyed
        Creature(host, "C", grouped: false);

        // At z -2 the order 0 bodies precede the order 1 faces, and age puts A before C within
        // each pair; the nearer outlines follow.
        Assert.Equal(new[] { "A body", "C body", "A face", "C face", "A outline", "C outline" }, Order(host));
    }
}
