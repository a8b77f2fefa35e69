namespace Slimeherd.Engine.Core;

/// <summary>
/// The destroyed copies of one pooled template, kept to be built again. Only a copy that is one object with
/// parts that can all be reset to new comes back here; anything else is let go as usual.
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

    /// <summary>Whether a destroyed object can be built again as a new copy of its template.</summary>
    public static bool CanKeep(SceneObject obj)
    {
        if (obj.Transform.ChildCount > 0) return false;
        var parts = obj.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is not (Transform or IRenewable)) return false;
        return true;
    }
}
