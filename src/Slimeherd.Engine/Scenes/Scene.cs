using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Scenes;

/// <summary>A loaded scene: a name and its top-level objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Takes a top-level object off the list, looking from the end: the ones that go soonest came last.</summary>
    internal void RemoveRoot(SceneObject obj)
    {
        int at = roots.LastIndexOf(obj);
        if (at >= 0) roots.RemoveAt(at);
    }

    public override string ToString() => Name;
}
