namespace Slimeherd.Engine.Core;

/// <summary>A part of a scene object. Engine parts (bodies, renderers) and behaviours derive from it.</summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The scene object this part belongs to.</summary>
    public SceneObject Object => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object");

    public Transform Transform => Object.Transform;

    public Runtime Runtime => Object.Runtime;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    /// <summary>True once the component or its object has been destroyed (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; private set; }

    internal bool Woken { get; set; }

    internal bool EnabledCallbacksDone { get; set; }

    internal void Attach(SceneObject obj) => owner = obj;

    internal void MarkDestroyed() => IsDestroyed = true;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Whether this part takes part in the frame: its object is active and, for behaviours, it is enabled.</summary>
    public virtual bool IsActiveAndEnabled => !IsDestroyed && owner != null && owner.ActiveInHierarchy;

    /// <summary>Engine hook: the part is being built again as a new one; puts back what the engine keeps on it.</summary>
    internal virtual void EngineReset()
    {
        owner = null;
        IsDestroyed = false;
        Woken = false;
        EnabledCallbacksDone = false;
    }

    /// <summary>Engine hook: the object woke (created active, or activated for the first time).</summary>
    internal virtual void EngineWake() { }

    /// <summary>Engine hook: the part now takes part in the frame.</summary>
    internal virtual void EngineEnable() { }

    /// <summary>Engine hook: the part no longer takes part in the frame.</summary>
    internal virtual void EngineDisable() { }

    /// <summary>Engine hook: the part is being destroyed.</summary>
    internal virtual void EngineDestroy() { }

    /// <summary>Engine hook: the object was moved under another parent.</summary>
    internal virtual void EngineParentChanged() { }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
