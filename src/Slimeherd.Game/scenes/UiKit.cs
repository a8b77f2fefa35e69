using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>Builds the menus' pieces in one look: rounded panels, big friendly buttons and bold texts (1920x1080 canvas units).</summary>
public static class UiKit
{
    public const float ButtonFont = 60f;

    public static Canvas Canvas(Runtime runtime, string name, int sortingOrder, Transform? parent = null)
    {
        var obj = runtime.CreateObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element placed by one anchor point (pivot at its centre unless told).</summary>
    public static RectTransform Rect(Runtime runtime, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = runtime.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Anchor = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>An element covering its whole parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(Runtime runtime, Transform parent, string name, float inset = 0f)
    {
        var obj = runtime.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Fill();
        rect.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rect;
    }

    public static UIImage Image(Runtime runtime, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float cornerRadius = 0f, Sprite? sprite = null)
    {
        var rect = Rect(runtime, parent, name, anchor, position, size);
        return Paint(rect, color, cornerRadius, sprite);
    }

    /// <summary>A coloured rectangle over the whole parent (a dimming backdrop, a shutter).</summary>
    public static UIImage Fill(Runtime runtime, Transform parent, string name, Color color, float inset = 0f, float cornerRadius = 0f)
    {
        var rect = Stretch(runtime, parent, name, inset);
        return Paint(rect, color, cornerRadius, null);
    }

    /// <summary>
    /// The screen as designed in the reference 1920x1080, centred and shrunk to fit the window: elements anchored
    /// to its edges stay together in any window shape and at any UI scale.
    /// </summary>
    public static RectTransform Screen(Runtime runtime, Transform canvas, string name)
    {
        var screen = Rect(runtime, canvas, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.UI.Canvas.ReferenceResolution);
        screen.FitInParent = true;
        screen.FitMargin = 0f;
        return screen;
    }

    /// <summary>
    /// The canvas less the strip along the bottom where the start menu's banner shows, for blocks that must
    /// stay clear of it: they fit into what is left.
    /// </summary>
    public static RectTransform AboveBanner(Runtime runtime, Transform canvas, string name)
    {
        var area = Stretch(runtime, canvas, name);
        area.Object.AddComponent<BannerClearance>().Apply();
        return area;
    }

    /// <summary>
    /// A rounded cream panel with a soft lilac edge; children go on the returned face. The panel shrinks to fit
    /// its parent when the window (or the UI scale) leaves it less room than it was designed for.
    /// </summary>
    public static RectTransform Panel(Runtime runtime, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var edge = Image(runtime, parent, name, anchor, position, size, Palette.PanelEdge, 48f);
        edge.GetComponent<RectTransform>()!.FitInParent = true;
        var face = Fill(runtime, edge.Transform, "Face", Palette.Panel, 10f, 40f);
        face.RaycastTarget = false;
        return face.GetComponent<RectTransform>()!;
    }

    /// <summary>A text over the whole parent.</summary>
    public static UIText Label(Runtime runtime, Transform parent, string name, string text, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.Center, bool outline = false)
    {
        var rect = Stretch(runtime, parent, name);
        return Write(rect, text, fontSize, color, alignment, outline);
    }

    public static UIText Text(Runtime runtime, Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, Color color, TextAlignment alignment = TextAlignment.Center, bool outline = false)
    {
        var rect = Rect(runtime, parent, name, anchor, position, size);
        return Write(rect, text, fontSize, color, alignment, outline);
    }

    /// <summary>
    /// A big menu button: a purple face in a white rim, with a white label. Hovered (or focused) it
    /// bounces, tilts and its rim and label turn yellow. A click runs <paramref name="onClick"/>.
    /// </summary>
    public static GameButton Button(Runtime runtime, Transform parent, string name, string label, Vector2 anchor, Vector2 position,
        Vector2 size, Action onClick, float fontSize = ButtonFont)
    {
        var feel = ButtonLook(runtime, parent, name, label, anchor, position, size, fontSize);
        var button = feel.Object.AddComponent<UIButton>();
        button.OnClick.Add(onClick);
        return feel;
    }

    /// <summary>The look and hover feel of <see cref="Button"/>, for a control that handles presses its own way.</summary>
    public static GameButton ButtonLook(Runtime runtime, Transform parent, string name, string label, Vector2 anchor, Vector2 position,
        Vector2 size, float fontSize = ButtonFont)
    {
        var rim = Image(runtime, parent, name, anchor, position, size, Color.White, size.Y / 2f);
        float inset = size.Y * 0.075f;
        var face = Fill(runtime, rim.Transform, "Face", Palette.Button, inset, size.Y / 2f - inset);
        face.RaycastTarget = false;
        var text = Label(runtime, rim.Transform, "Label", label, fontSize, Color.White, TextAlignment.Center, outline: true);
        var feel = rim.Object.AddComponent<GameButton>();
        feel.bg = rim;
        feel.text = text;
        feel.normalColor = Color.White;
        feel.hoverColor = Palette.ButtonHover;
        return feel;
    }

    /// <summary>A gem picture and a number beside it.</summary>
    public static UIText Wallet(Runtime runtime, Transform parent, string name, Vector2 anchor, Vector2 position, UiArt art)
    {
        var box = Image(runtime, parent, name, anchor, position, new Vector2(330, 110), Palette.Ink.WithAlpha(0.55f), 55f);
        box.RaycastTarget = false;
        var gem = Image(runtime, box.Transform, "Gem", new Vector2(0f, 0.5f), new Vector2(62, 0), new Vector2(84, 84), Color.White, 0f, art.Gem);
        gem.RaycastTarget = false;
        var text = Text(runtime, box.Transform, "Amount", "0", 70, new Vector2(0f, 0.5f), new Vector2(210, 0), new Vector2(200, 100),
            Palette.ScoreText, TextAlignment.Left, outline: true);
        return text;
    }

    private static UIImage Paint(RectTransform rect, Color color, float cornerRadius, Sprite? sprite)
    {
        var image = rect.Object.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Sprite = sprite;
        image.PreserveAspect = sprite != null;
        return image;
    }

    private static UIText Write(RectTransform rect, string text, float fontSize, Color color, TextAlignment alignment, bool outline)
    {
        var label = rect.Object.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Outline = outline;
        return label;
    }
}
