namespace Slimeherd.Engine.Core;

/// <summary>
/// The destroyed copies of one pooled template, kept to be built again. Only a copy that is still as its template
/// made it, with parts that can all be reset to new, comes back here; anything else is let go as usual.
/// </summary>
internal sealed class TemplatePool
{
    /// <summary>
    /// Enough for the swings of a crowded arena (ten monsters swallowing five slimes a frame, each loss with its
    /// sounds living over a second); more go to the collector.
    /// </summary>
    public const int MaxKept = 4096;

    private readonly Stack<SceneObject> kept = new();

    public int Count => kept.Count;

    public SceneObject? Take() => kept.Count > 0 ? kept.Pop() : null;

    public void Give(SceneObject retired)
    {
        if (kept.Count < MaxKept) kept.Push(retired);
    }

    /// <summary>
    /// Whether a copy about to be destroyed can be built again as a new one: it is still the objects its template made,
    /// in the same places (nothing added under it, nothing taken away), and every part of them can be reset to new.
    /// </summary>
    public static bool CanKeep(SceneObject root)
    {
        var graph = root.BuiltGraph;
        if (graph == null) return false;
        int next = 0;
        return Matches(root, graph, ref next) && next == graph.Count;
    }

    private static bool Matches(SceneObject obj, List<SceneObject> graph, ref int next)
    {
        if (next >= graph.Count || graph[next] != obj || (next > 0 && obj.Pool != null)) return false;
        next++;
        var parts = obj.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is not (Transform or IRenewable)) return false;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!Matches(children[i].Object, graph, ref next)) return false;
        return true;
    }
}
