using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>Something drawn in the world. Drawn far to near (larger z first), then by sorting order.</summary>
public abstract class Renderer : Component
{
    private bool enabled;

    protected Renderer() => SetNew();

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public Color Color { get; set; }

    /// <summary>Order among renderers at the same depth; larger draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// A pointer marker: drawn at the pointer as it is when the frame is drawn (where the window knows it),
    /// not where the last tick saw it, so the marker never trails the hand.
    /// </summary>
    public bool FollowsLivePointer { get; set; }

    public bool IsVisible => enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>Its placement at the start of the last tick; a renderer enabled again (a pooled object re-used) starts afresh.</summary>
    internal TickPose pose;

    internal override void EngineReset()
    {
        base.EngineReset();
        SetNew();
    }

    private void SetNew()
    {
        enabled = true;
        Color = Color.White;
        SortingOrder = 0;
        FollowsLivePointer = false;
        pose = default;
    }

    internal override void EngineEnable()
    {
        pose.Forget();
        Runtime.Render.Add(this);
    }

    internal override void EngineDisable() => Runtime.Render.Remove(this);

    internal override void EngineDestroy() => Runtime.Render.Remove(this);
}
