using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of the element), a position of the pivot relative to the anchors, and a size added to
/// the anchors' span. The object's transform scale shrinks or grows the element around its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Its rectangle, scale and turn at the start of the last tick, for drawing between ticks.</summary>
    internal int rememberedEpoch;
    internal RectF rememberedRect;
    internal Vector2 rememberedScale;
    internal float rememberedAngle;

    internal override void EngineEnable() => rememberedEpoch = 0;

    /// <summary>Both anchors at one point.</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void Fill()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's rectangle in its canvas' units, before scale.</summary>
    public RectF LocalRectIn(RectF parent)
    {
        var parentSize = new Vector2(parent.Width, parent.Height);
        var size = parentSize * (AnchorMax - AnchorMin) + SizeDelta;
        var anchorRef = parent.Min + parentSize * ExactMath.Lerp(AnchorMin, AnchorMax, Pivot);
        var pivotPos = anchorRef + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }
}
