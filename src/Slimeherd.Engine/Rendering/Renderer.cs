using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>Something drawn in the world. Drawn far to near (larger z first), then by sorting order.</summary>
public abstract class Renderer : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Order among renderers at the same depth; larger draws later (on top).</summary>
    public int SortingOrder { get; set; }

    public bool IsVisible => enabled && !IsDestroyed && Object.ActiveInHierarchy;

    internal override void EngineEnable() => Runtime.Render.Add(this);

    internal override void EngineDisable() => Runtime.Render.Remove(this);

    internal override void EngineDestroy() => Runtime.Render.Remove(this);
}
