/*
 * Creates one object per UI element in the given runtime, adds and sets its components and returns
 * the main one, so a caller can go on changing it. A canvas is created without a parent, while
 * text goes under the transform the caller passes in, so that transform must exist first.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Content;

/// <summary>Makes screen-space canvases and their text elements.</summary>
public static class HudBuilder
{
    public static Canvas Canvas(Runtime runtime, string name, int sortingOrder = 0)
    {
        var obj = runtime.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A text element placed by anchor and pivot inside <paramref name="parent"/>.</summary>
    public static UIText Text(Runtime runtime, Transform parent, string name, string text, float fontSize,
        Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, TextAlignment alignment, Color color)
    {
        var obj = runtime.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        var label = obj.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        // The outline is switched on for each label made here; a caller that wants plain text has
        // to turn it off on the returned component.
        label.Outline = true;
        return label;
    }
}
