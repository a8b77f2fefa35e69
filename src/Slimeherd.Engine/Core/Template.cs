using System.Numerics;

namespace Slimeherd.Engine.Core;

/// <summary>
/// A recipe for an object graph that lives outside the scene and is copied on demand. The builder
/// makes a fresh graph each time, so every copy comes out exactly as the template describes it;
/// the copy wakes once it is whole.
/// </summary>
public sealed class Template<T> where T : class
{
    private readonly Func<Runtime, T> build;

    public Template(string name, Func<Runtime, T> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public T Instantiate(Runtime runtime, Transform? parent = null)
    {
        using (runtime.SuspendWake())
        {
            var made = build(runtime);
            var root = RootOf(made);
            if (parent != null) root.Transform.SetParent(parent, false);
            return made;
        }
    }

    /// <summary>A copy placed at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public T Instantiate(Runtime runtime, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (runtime.SuspendWake())
        {
            var made = build(runtime);
            var root = RootOf(made).Transform;
            if (parent != null) root.SetParent(parent, false);
            root.Position = position;
            root.Rotation = rotation;
            return made;
        }
    }

    private static SceneObject RootOf(T made) => made switch
    {
        SceneObject o => o,
        Component c => c.Object,
        _ => throw new InvalidOperationException($"template '{typeof(T).Name}' made neither an object nor a part"),
    };

    public override string ToString() => Name;
}
