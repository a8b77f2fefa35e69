using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using RayColor = Raylib_cs.Color;

namespace Slimeherd.Desktop.Rendering;

/// <summary>
/// Draws canvases: each element in hierarchy order (parents first, children in order), skipping
/// inactive objects and disabled graphics. Layout comes from <see cref="UILayout"/> in canvas units;
/// an affine map takes canvas units to pixels, so screen and world canvases share one path.
/// </summary>
public sealed class UiPass
{
    private readonly TextureCache textures;
    private readonly TextPainter text;
    private readonly RichTextCache texts;
    private readonly List<Canvas> canvases = new();
    private readonly Vector2[] outline = new Vector2[4 * 17];

    public UiPass(TextureCache textures, TextPainter text, RichTextCache texts)
    {
        this.textures = textures;
        this.text = text;
        this.texts = texts;
    }

    /// <summary>Draws every active screen-space canvas over a picture of <paramref name="height"/> pixels.</summary>
    public void DrawScreenCanvases(RenderWorld world, int height)
    {
        world.CollectCanvases(canvases);
        foreach (var canvas in canvases)
        {
            if (canvas.Mode != CanvasMode.ScreenSpace) continue;
            float k = canvas.ScaleFactor;
            // Canvas units have their origin at the bottom left with y up; pixels start at the top.
            DrawCanvas(canvas, new Affine2(new Vector2(0f, height), new Vector2(k, 0f), new Vector2(0f, -k)));
        }
    }

    public void DrawCanvas(Canvas canvas, Affine2 canvasToPixels)
    {
        if (!UILayout.TryGetCanvasRect(canvas.Object, out var rect, out var scale)) return;
        DrawElement(canvas.Object, canvas, canvasToPixels, canvas.Runtime.Render.Interpolation, rect, scale);
    }

    /// <summary>Draws the element laid out at <paramref name="laidOut"/> and <paramref name="laidOutScale"/>, then its children laid out in it.</summary>
    private void DrawElement(SceneObject obj, Canvas canvas, Affine2 map, DrawInterpolation between, RectF laidOut, Vector2 laidOutScale)
    {
        if (!obj.ActiveInHierarchy) return;
        var (rect, scale) = between.Between(obj, laidOut, laidOutScale);
        // The canvas's own turn is in the map already (a world canvas's placement); an element turns about its pivot.
        if (obj != canvas.Object) map = TurnedAboutPivot(obj, map, between, rect);
        var parts = obj.Components;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is not UIGraphic graphic || !graphic.Enabled || graphic.IsDestroyed) continue;
            if (graphic is UIImage image) DrawImage(image, rect, scale, map);
            else if (graphic is UIText label) DrawText(label, rect, scale, map);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!UILayout.LaysOutIn(child, canvas)) continue;
            var childRect = UILayout.PlaceIn(child.Transform, obj.Transform, laidOut, laidOutScale, out var childScale);
            DrawElement(child, canvas, map, between, childRect, childScale);
        }
    }

    /// <summary>
    /// The map for an element and its children: turned by the element's own angle about its pivot, in the element's
    /// drawn rectangle <paramref name="rect"/>. Layout ignores the turn, as the pointer's hit tests do; only the drawing turns.
    /// </summary>
    internal static Affine2 TurnedAboutPivot(SceneObject obj, Affine2 map, DrawInterpolation between, RectF rect)
    {
        float angle = between.AngleOf(obj);
        if (angle == 0f || !float.IsFinite(angle)) return map;
        var pivot = obj.GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        var centre = rect.Min + new Vector2(rect.Width, rect.Height) * pivot;
        float radians = angle * GameMath.Deg2Rad;
        var x = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var y = new Vector2(-x.Y, x.X);
        // Canvas units run up, so a positive angle turns counterclockwise on the screen.
        return map.After(new Affine2(centre - x * centre.X - y * centre.Y, x, y));
    }

    private void DrawImage(UIImage image, RectF rect, Vector2 scale, Affine2 map)
    {
        if (image.Color.a <= 0f || rect.Width == 0f || rect.Height == 0f) return;
        var color = ColorBytes.From(image.Color);
        if (image.Sprite != null) DrawSpriteImage(image, rect, map, color);
        else DrawRoundedRect(rect, image.CornerRadius * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)), map, color);
    }

    private void DrawSpriteImage(UIImage image, RectF rect, Affine2 map, RayColor color)
    {
        var sprite = image.Sprite!;
        var gpu = textures.Get(sprite.Texture);
        var uv = image.UvRect;
        var s = sprite.Rect;
        if (image.PreserveAspect) rect = FitAspect(rect, s.Width * uv.Width, s.Height * uv.Height);
        // The UV rectangle counts from the bottom of the sprite; texture rows count from the top.
        float u0 = (s.X + uv.X * s.Width) / gpu.Width;
        float u1 = (s.X + (uv.X + uv.Width) * s.Width) / gpu.Width;
        float vBottom = (s.Y + s.Height - uv.Y * s.Height) / gpu.Height;
        float vTop = (s.Y + s.Height - (uv.Y + uv.Height) * s.Height) / gpu.Height;
        Painter.Begin(gpu.Id);
        Painter.Quad(
            map.Apply(new Vector2(rect.X, rect.Y + rect.Height)), map.Apply(new Vector2(rect.X, rect.Y)),
            map.Apply(new Vector2(rect.X + rect.Width, rect.Y)), map.Apply(new Vector2(rect.X + rect.Width, rect.Y + rect.Height)),
            new Vector2(u0, vTop), new Vector2(u0, vBottom), new Vector2(u1, vBottom), new Vector2(u1, vTop), color);
        Painter.End();
    }

    private static RectF FitAspect(RectF rect, float width, float height)
    {
        if (width <= 0f || height <= 0f) return rect;
        float k = MathF.Min(rect.Width / width, rect.Height / height);
        float w = width * k, h = height * k;
        return new RectF(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
    }

    private void DrawRoundedRect(RectF rect, float radius, Affine2 map, RayColor color)
    {
        float x0 = MathF.Min(rect.X, rect.X + rect.Width), x1 = MathF.Max(rect.X, rect.X + rect.Width);
        float y0 = MathF.Min(rect.Y, rect.Y + rect.Height), y1 = MathF.Max(rect.Y, rect.Y + rect.Height);
        radius = Math.Clamp(radius, 0f, MathF.Min(x1 - x0, y1 - y0) / 2f);
        Painter.Begin(Painter.WhiteTexture);
        if (radius * map.YScale < 0.5f)
        {
            Painter.Quad(map.Apply(new Vector2(x0, y1)), map.Apply(new Vector2(x0, y0)), map.Apply(new Vector2(x1, y0)), map.Apply(new Vector2(x1, y1)), color);
        }
        else
        {
            int steps = Math.Clamp((int)MathF.Ceiling(radius * map.YScale / 3f), 2, 16);
            int n = 0;
            n = AddCorner(n, new Vector2(x1 - radius, y1 - radius), radius, 0f, steps, map);
            n = AddCorner(n, new Vector2(x0 + radius, y1 - radius), radius, MathF.PI / 2f, steps, map);
            n = AddCorner(n, new Vector2(x0 + radius, y0 + radius), radius, MathF.PI, steps, map);
            n = AddCorner(n, new Vector2(x1 - radius, y0 + radius), radius, MathF.PI * 1.5f, steps, map);
            Painter.ConvexFan(outline.AsSpan(0, n), color);
        }
        Painter.End();
    }

    private int AddCorner(int n, Vector2 center, float radius, float startAngle, int steps, Affine2 map)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = startAngle + MathF.PI / 2f * i / steps;
            outline[n++] = map.Apply(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return n;
    }

    private void DrawText(UIText label, RectF rect, Vector2 scale, Affine2 map)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.a <= 0f || !(label.FontSize > 0f)) return;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        if (sx < 1e-4f || sy < 1e-4f) return;
        // Text units are the element's own canvas units before its scale; y runs down from the top.
        var frame = map.After(new Affine2(new Vector2(rect.X, rect.Y + rect.Height), new Vector2(sx, 0f), new Vector2(0f, -sy)));
        var box = new Vector2(rect.Width / sx, rect.Height / sy);
        var entry = texts.Get(label, label.Text, label.FontSize, label.Color, label.RichText, label.SpriteSet);
        float fit = label.ShrinkToFit ? TextLayout.FitScale(entry.Layout.Width, box.X) : 1f;
        if (fit < 1f)
        {
            // Smaller letters in a box as much larger: the alignment still places them in the element's box.
            frame = frame.After(new Affine2(Vector2.Zero, new Vector2(fit, 0f), new Vector2(0f, fit)));
            box /= fit;
        }
        text.Draw(entry, frame, box, label.Alignment, label.Color.a, label.Outline, label.SpriteSet);
    }
}
