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

    public override string ToString() => Name;
}
