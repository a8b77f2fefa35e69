using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.UI;

/// <summary>Where UI elements end up: rectangles in canvas units and in screen pixels, with their scale.</summary>
public static class UILayout
{
    /// <summary>The canvas an element belongs to (the nearest parent canvas).</summary>
    public static Canvas? CanvasOf(SceneObject obj) => obj.GetComponentInParent<Canvas>();

    /// <summary>
    /// The element's rectangle in its canvas' units, after the scale of the element and its UI parents
    /// (each scales around its own pivot). Returns false when the object is not under a canvas.
    /// </summary>
    public static bool TryGetCanvasRect(SceneObject obj, out RectF rect, out Vector2 scale)
    {
        rect = default;
        scale = Vector2.One;
        var canvas = CanvasOf(obj);
        if (canvas == null) return false;
        rect = Resolve(obj.Transform, canvas, out scale);
        return true;
    }

    private static RectF Resolve(Transform t, Canvas canvas, out Vector2 scale)
    {
        if (t.Object == canvas.Object)
        {
            scale = Vector2.One;
            return canvas.Rect;
        }
        var parent = t.Parent;
        if (parent == null) return Place(t, canvas.Rect, Vector2.One, null, out scale);
        var parentRect = Resolve(parent, canvas, out var parentScale);
        return PlaceIn(t, parent, parentRect, parentScale, out scale);
    }

    /// <summary>Whether a walk down <paramref name="canvas"/> lays out <paramref name="child"/>: it is active and not a canvas of its own (drawn in its own turn).</summary>
    public static bool LaysOutIn(SceneObject child, Canvas canvas) =>
        child.ActiveInHierarchy && (child.GetComponent<Canvas>() is not { } nested || nested == canvas);

    /// <summary>
    /// The rectangle and scale of <paramref name="t"/> in its canvas' units, from those of its parent already worked
    /// out (as <see cref="TryGetCanvasRect"/> gives them): a walk down a canvas lays out each element once.
    /// </summary>
    public static RectF PlaceIn(Transform t, Transform parent, RectF parentRect, Vector2 parentScale, out Vector2 scale)
    {
        var parentRt = parent.Object.GetComponent<RectTransform>();
        // Lay out in the parent's unscaled frame, then apply the parent's scale about its pivot.
        return Place(t, Unscale(parentRect, parentScale, parentRt), parentScale, parentRt, out scale);
    }

    private static RectF Place(Transform t, RectF parentRect, Vector2 parentScale, RectTransform? parentRt, out Vector2 scale)
    {
        var rt = t.Object.GetComponent<RectTransform>();
        var local = rt != null ? rt.LocalRectIn(parentRect) : parentRect;
        float fit = rt?.FitScaleIn(parentRect, local) ?? 1f;
        var own = t.LocalScale.XY();
        scale = parentScale * own * fit;
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        var parentPivotPoint = PivotPoint(parentRect, parentRt);
        // Place the element's pivot as the parent's scale moves it, then scale the element about it.
        var pivotPoint = local.Min + new Vector2(local.Width, local.Height) * pivot;
        // A fitted block shrinks toward its anchors: its offset from them shrinks with it.
        if (fit != 1f) pivotPoint -= rt!.AnchoredPosition * (1f - fit);
        var movedPivot = parentPivotPoint + (pivotPoint - parentPivotPoint) * parentScale;
        var size = new Vector2(local.Width, local.Height) * scale;
        var min = movedPivot - size * pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    private static RectF Unscale(RectF scaled, Vector2 scale, RectTransform? rt)
    {
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        var pivotPoint = scaled.Min + new Vector2(scaled.Width, scaled.Height) * pivot;
        var sx = scale.X == 0f ? 0f : scaled.Width / scale.X;
        var sy = scale.Y == 0f ? 0f : scaled.Height / scale.Y;
        var size = new Vector2(sx, sy);
        var min = pivotPoint - size * pivot;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    private static Vector2 PivotPoint(RectF rect, RectTransform? rt)
    {
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        return rect.Min + new Vector2(rect.Width, rect.Height) * pivot;
    }

    /// <summary>The element's rectangle in screen pixels (origin bottom left) for a screen-space canvas.</summary>
    public static bool TryGetScreenRect(SceneObject obj, out RectF rect, out Vector2 scale)
    {
        if (!TryGetCanvasRect(obj, out var r, out scale))
        {
            rect = default;
            return false;
        }
        var canvas = CanvasOf(obj)!;
        float k = canvas.Mode == CanvasMode.ScreenSpace ? canvas.ScaleFactor : 1f;
        rect = new RectF(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        return true;
    }
}
