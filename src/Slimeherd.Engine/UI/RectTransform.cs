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

    /// <summary>
    /// A block that shrinks (never grows), with its offset from the anchors, until it lies inside its parent
    /// less <see cref="FitMargin"/>: a menu or a card stays whole in a small window or at a large UI scale.
    /// The fit is of the designed rectangle, before the object's own scale, so a pop-in or a pulse still shows.
    /// </summary>
    public bool FitInParent { get; set; }

    public float FitMargin { get; set; } = 16f;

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

    /// <summary>
    /// How much <see cref="FitInParent"/> shrinks the element in <paramref name="parent"/>: 1 when it fits
    /// as designed (or does not fit itself), down to a hundredth when the parent has no room at all.
    /// </summary>
    public float FitScaleIn(RectF parent) => FitInParent ? FitScaleIn(parent, LocalRectIn(parent)) : 1f;

    /// <summary><see cref="FitScaleIn(RectF)"/> with the element's <see cref="LocalRectIn"/> the parent already worked out.</summary>
    public float FitScaleIn(RectF parent, RectF own)
    {
        if (!FitInParent) return 1f;
        var parentSize = new Vector2(parent.Width, parent.Height);
        var anchorRef = parent.Min + parentSize * ExactMath.Lerp(AnchorMin, AnchorMax, Pivot);
        // The element's sides relative to the point it shrinks toward; each side that sticks out bounds the scale.
        var low = own.Min - anchorRef;
        var high = own.Max - anchorRef;
        var roomLow = anchorRef - parent.Min - new Vector2(FitMargin);
        var roomHigh = parent.Max - anchorRef - new Vector2(FitMargin);
        float fit = 1f;
        fit = Bound(fit, -low.X, roomLow.X);
        fit = Bound(fit, -low.Y, roomLow.Y);
        fit = Bound(fit, high.X, roomHigh.X);
        fit = Bound(fit, high.Y, roomHigh.Y);
        return fit;
    }

    private static float Bound(float fit, float reach, float room)
    {
        if (reach <= 0f || reach * fit <= room) return fit;
        return Math.Clamp(room / reach, 0.01f, fit);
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
