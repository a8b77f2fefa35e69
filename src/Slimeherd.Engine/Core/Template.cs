using System.Numerics;

namespace Slimeherd.Engine.Core;

/// <summary>
/// A recipe for an object graph that lives outside the scene and is copied on demand. The builder
/// makes a fresh graph each time, so every copy comes out exactly as the template describes it;
/// the copy wakes once it is whole.
/// </summary>
/// <remarks>
/// A pooled template (<see cref="Pooled"/>) keeps its destroyed copies and runs its builder on one of them instead
/// of on new objects: each object the builder asks for, and each part it adds, is the old one reset to new, so the
/// copy is the one new objects would have made, with new numbers and its places at the ends of every list. Made
/// for the effects, sounds and droppings a run makes and throws away many times a second. Whatever holds on to a
/// pooled copy must let go of it when it is destroyed: the same objects come back as a later copy.
/// </remarks>
public sealed class Template<T> where T : class
{
    private readonly Func<Runtime, T> build;
    private readonly TemplatePool? pool;

    public Template(string name, Func<Runtime, T> build)
        : this(name, build, pooled: false)
    {
    }

    private Template(string name, Func<Runtime, T> build, bool pooled)
    {
        Name = name;
        this.build = build;
        pool = pooled ? new TemplatePool() : null;
    }

    /// <summary>A template whose destroyed copies are built again rather than made anew; its parts must be <see cref="IRenewable"/>.</summary>
    public static Template<T> Pooled(string name, Func<Runtime, T> build) => new(name, build, pooled: true);

    public string Name { get; }

    /// <summary>Destroyed copies waiting to be built again.</summary>
    public int KeptCopies => pool?.Count ?? 0;

    public T Instantiate(Runtime runtime, Transform? parent = null)
    {
        using (runtime.SuspendWake())
        {
            var made = Build(runtime);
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
            var made = Build(runtime);
            var root = RootOf(made).Transform;
            if (parent != null) root.SetParent(parent, false);
            root.Position = position;
            root.Rotation = rotation;
            return made;
        }
    }

    private T Build(Runtime runtime)
    {
        if (pool == null || !runtime.PoolsCopies || runtime.BuildsPooledCopy) return build(runtime);
        var retired = pool.Take();
        var made = retired?.BuiltGraph ?? new List<SceneObject>();
        runtime.BeginPooledBuild(retired, made);
        T copy;
        try
        {
            copy = build(runtime);
        }
        finally
        {
            runtime.EndPooledBuild();
        }
        var root = RootOf(copy);
        if (made.Count > 0 && made[0] == root)
        {
            root.Pool = pool;
            root.BuiltGraph = made;
        }
        return copy;
    }

    private static SceneObject RootOf(T made) => made switch
    {
        SceneObject o => o,
        Component c => c.Object,
        _ => throw new InvalidOperationException($"template '{typeof(T).Name}' made neither an object nor a part"),
    };

    public override string ToString() => Name;
}
