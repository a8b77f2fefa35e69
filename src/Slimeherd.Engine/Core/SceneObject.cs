using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Slimeherd.Engine.Scenes;

namespace Slimeherd.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and a list of parts.
/// Objects are made through <see cref="Runtime.CreateObject"/> or by copying a template.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    // The parts of this object's last life, in the order they were added, while its template builds it again.
    private List<Component>? spareParts;
    private int nextSpare;
    private bool activeSelf;
    private bool activeInHierarchy;

    internal SceneObject(Runtime runtime, string name, Scene scene)
    {
        Runtime = runtime;
        Transform = new Transform();
        Begin(name, scene);
    }

    /// <summary>Everything a new object starts with: its name and scene, only its transform, and the next number.</summary>
    [MemberNotNull(nameof(Name), nameof(Scene), nameof(Tag))]
    private void Begin(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Tag = "Untagged";
        Layer = 0;
        activeSelf = true;
        activeInHierarchy = false;
        IsDestroyed = false;
        DestroyRequested = false;
        Woken = false;
        WakeQueued = false;
        Pool = null;
        Transform.Attach(this);
        components.Add(Transform);
        Id = Runtime.NextObjectId();
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; }

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    /// <summary>Creation number; orders objects deterministically.</summary>
    public long Id { get; private set; }

    /// <summary>The pool of the template this object is a copy of, when a destroy should keep it to be built again.</summary>
    internal TemplatePool? Pool { get; set; }

    /// <summary>On a pooled template's copy: its objects, this one first, in the order the builder made them.</summary>
    internal List<SceneObject>? BuiltGraph { get; set; }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyRequested { get; set; }

    internal bool Woken { get; set; }

    /// <summary>Whether it waits in the runtime's queue to wake.</summary>
    internal bool WakeQueued { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public ReadOnlyListView<Component> Components => new(components);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        // The flag is stored before the refresh so that the Runtime can already read the new value
        // from this object.
        activeSelf = active;
        Runtime.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = TakeSparePart<T>() ?? new T();
        AddComponent(component);
        return component;
    }

    /// <summary>
    /// Makes this destroyed object a new one again, as <see cref="Runtime.CreateObject"/> makes it: a new number,
    /// only its transform (reset to new), and its old parts waiting to be taken again by a builder asking for
    /// them in the same order.
    /// </summary>
    internal void Renew(string name, Scene scene)
    {
        spareParts ??= new List<Component>(components.Count);
        spareParts.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] != Transform) spareParts.Add(components[i]);
        nextSpare = 0;
        components.Clear();
        Transform.ResetToNew();
        Begin(name, scene);
    }

    /// <summary>The next part of this object's last life, reset to new, when it is of the kind asked for.</summary>
    private T? TakeSparePart<T>() where T : Component
    {
        if (spareParts == null || nextSpare >= spareParts.Count) return null;
        if (spareParts[nextSpare] is not T part || part.GetType() != typeof(T))
        {
            spareParts.Clear(); // the builder asks for other parts than last time: the rest are made new
            return null;
        }
        nextSpare++;
        part.EngineReset();
        ((IRenewable)part).ResetToNew();
        return part;
    }

    /// <summary>Lets go of parts the builder did not ask for again.</summary>
    internal void ForgetSpareParts() => spareParts?.Clear();

    /// <summary>
    /// Attaches and lists the part before telling the Runtime, so GetComponent can already find it
    /// when ComponentAdded runs. A destroyed object throws before the part is touched.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        component.Attach(this);
        components.Add(component);
        Runtime.ComponentAdded(this, component);
        return component;
    }

    /// <summary>
    /// Returns the first match in list order, so with two parts of one type the earlier added wins.
    /// T may be an interface. Parts marked destroyed but still listed are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].IsDestroyed) return match;
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T match && !c.IsDestroyed) into.Add(match);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first part of type T on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // The walk starts at this object's own transform and does not skip inactive parents.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first part of type T on this object or its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Transform.Parent != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Object.activeSelf) continue;
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Tests activeSelf rather than activeInHierarchy: an inactive object cuts off its whole
        // branch, but a search started below an inactive parent still collects.
        if (!includeInactive && !activeSelf) return;
        GetComponents(into);
        foreach (var child in Transform.Children) child.Object.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Asks for this object to be destroyed at the end of the frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void OnParentChanged()
    {
        // Parts hear of the new parent before activation is refreshed. They must not add or remove
        // parts of this object in that call, as changing the list during the loop makes it throw.
        foreach (var c in components) c.EngineParentChanged();
        Runtime.RefreshActivation(this);
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Name;
}
