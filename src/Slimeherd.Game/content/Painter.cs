/*
 * Rasterises shapes on the CPU, straight into the pixels of the texture it holds. Each shape
 * method clips a bounding box to the picture, measures how far each pixel centre lies from the
 * shape's edge, turns that distance into a coverage from 0 to 1 and passes it to Blend. The
 * drawing methods return the painter so calls can be chained, and later shapes land on top of
 * earlier ones, so call order decides what stays visible. Finish with Done or ToSprite, which
 * apply the pixel writes before handing the texture on.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>
/// Draws anti-aliased shapes into a texture by code. Coordinates are pixels with y down (row 0 at the
/// top), as the texture stores them. Every shape blends over what is there.
/// </summary>
public sealed class Painter
{
    private readonly Texture texture;

    public Painter(Texture texture) => this.texture = texture;

    public Texture Texture => texture;

    public static Painter New(string name, int width, int height) => new(new Texture(name, width, height));

    /// <summary>Fills the whole picture.</summary>
    public Painter Fill(Color color)
    {
        // Overwrites each pixel, alpha included, instead of blending, so anything drawn earlier is
        // lost; call it before the shapes.
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                texture.SetPixel(x, y, color);
        return this;
    }

    /// <summary>A filled ellipse with a soft one-pixel edge; <paramref name="shade"/> may vary the colour per pixel.</summary>
    public Painter Ellipse(Vector2 center, Vector2 radius, Color color, Func<Vector2, Color, Color>? shade = null)
    {
        // The 2-pixel margin leaves room for the soft edge, and the clamp keeps indices inside the
        // texture; a shape wholly off the picture gives an empty loop.
        int x0 = Math.Max(0, (int)(center.X - radius.X - 2)), x1 = Math.Min(texture.Width - 1, (int)(center.X + radius.X + 2));
        int y0 = Math.Max(0, (int)(center.Y - radius.Y - 2)), y1 = Math.Min(texture.Height - 1, (int)(center.Y + radius.Y + 2));
        float minR = MathF.Min(radius.X, radius.Y);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = (p - center) / radius;
                float dist = d.Length();
                // Distance here is in radii (1 at the rim), so the smaller radius scales it to
                // roughly pixels. For a circle of radius 10, coverage is 1 at 9.5 pixels, 0.5 at
                // 10 and 0 at 10.5. With radii 116 by 58 the fade is one pixel wide at the top and
                // bottom but two at the left and right ends.
                float coverage = Math.Clamp((1f - dist) * minR + 0.5f, 0f, 1f);
                if (coverage <= 0f) continue;
                // The callback receives the offset from the centre in radii, not pixels, with y
                // down; its length can slightly exceed 1 in the soft edge.
                var c = shade != null ? shade(d, color) : color;
                Blend(x, y, c, coverage);
            }
        }
        return this;
    }

    public Painter Circle(Vector2 center, float radius, Color color, Func<Vector2, Color, Color>? shade = null) =>
        Ellipse(center, new Vector2(radius, radius), color, shade);

    /// <summary>A ring (circle outline) of the given width.</summary>
    public Painter Ring(Vector2 center, float radius, float width, Color color)
    {
        int x0 = Math.Max(0, (int)(center.X - radius - width)), x1 = Math.Min(texture.Width - 1, (int)(center.X + radius + width));
        int y0 = Math.Max(0, (int)(center.Y - radius - width)), y1 = Math.Min(texture.Height - 1, (int)(center.Y + radius + width));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dist = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center);
                // The stroke is centred on the radius, half its width to each side. Radius 20 and
                // width 4 give full coverage from 18.5 to 21.5 pixels and half at 18 and 22.
                float coverage = Math.Clamp(width / 2f + 0.5f - MathF.Abs(dist - radius), 0f, 1f);
                if (coverage > 0f) Blend(x, y, color, coverage);
            }
        }
        return this;
    }

    /// <summary>A thick line with round ends.</summary>
    public Painter Line(Vector2 a, Vector2 b, float width, Color color)
    {
        float r = width / 2f;
        int x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - r - 2)), x1 = Math.Min(texture.Width - 1, (int)(MathF.Max(a.X, b.X) + r + 2));
        int y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - r - 2)), y1 = Math.Min(texture.Height - 1, (int)(MathF.Max(a.Y, b.Y) + r + 2));
        var ab = b - a;
        // The floor avoids 0/0 when both ends coincide; t is then 0 and the line becomes a round
        // dot.
        float lenSq = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Clamping t to the segment makes pixels past an end measure to that end point,
                // which rounds the caps.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / lenSq, 0f, 1f);
                float dist = Vector2.Distance(p, a + ab * t);
                float coverage = Math.Clamp(r + 0.5f - dist, 0f, 1f);
                if (coverage > 0f) Blend(x, y, color, coverage);
            }
        }
        return this;
    }

    /// <summary>A rounded rectangle.</summary>
    public Painter RoundedRect(Vector2 min, Vector2 max, float radius, Color color)
    {
        for (int y = Math.Max(0, (int)min.Y - 1); y <= Math.Min(texture.Height - 1, (int)max.Y + 1); y++)
        {
            for (int x = Math.Max(0, (int)min.X - 1); x <= Math.Min(texture.Width - 1, (int)max.X + 1); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Nearest point of the rectangle shrunk by the radius on each side; the distance
                // to it, less the radius, rounds the corners. The radius must not exceed half the
                // shorter side, or the clamp bounds cross.
                var inner = Vector2.Clamp(p, min + new Vector2(radius), max - new Vector2(radius));
                float dist = Vector2.Distance(p, inner) - radius;
                float coverage = Math.Clamp(0.5f - dist, 0f, 1f);
                if (coverage > 0f) Blend(x, y, color, coverage);
            }
        }
        return this;
    }

    /// <summary>A filled polygon (any winding, even-odd) with a soft one-pixel edge.</summary>
    public Painter Polygon(IReadOnlyList<Vector2> points, Color color)
    {
        if (points.Count < 3) return this;
        var min = points[0];
        var max = points[0];
        foreach (var q in points)
        {
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        for (int y = Math.Max(0, (int)min.Y - 1); y <= Math.Min(texture.Height - 1, (int)max.Y + 1); y++)
        {
            for (int x = Math.Max(0, (int)min.X - 1); x <= Math.Min(texture.Width - 1, (int)max.X + 1); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float edge = DistanceToOutline(points, p);
                // The outline distance is unsigned, so the inside test picks its sign: 0.25 pixels
                // inside gives 0.75, the same distance outside gives 0.25.
                float coverage = Math.Clamp(Inside(points, p) ? 0.5f + edge : 0.5f - edge, 0f, 1f);
                if (coverage > 0f) Blend(x, y, color, coverage);
            }
        }
        return this;
    }

    /// <summary>
    /// Counts edges crossed by a ray toward larger x; an odd count is inside. The strict comparison
    /// on both ends counts a shared corner consistently and skips horizontal edges, which would
    /// divide by zero.
    /// </summary>
    private static bool Inside(IReadOnlyList<Vector2> points, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Shortest distance to any edge, including the closing one from last point to first.
    /// </summary>
    private static float DistanceToOutline(IReadOnlyList<Vector2> points, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[j];
            var ab = points[i] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>
    /// Returns the painter's own texture, not a copy.
    /// </summary>
    public Texture Done()
    {
        texture.Apply();
        return texture;
    }

    /// <summary>A sprite of the finished texture at <paramref name="pixelsPerUnit"/>.</summary>
    public Sprite ToSprite(float pixelsPerUnit, Vector2? pivot = null) => new(Done(), pixelsPerUnit, pivot);

    /// <summary>
    /// Source-over blending with colours not premultiplied by alpha, hence the division by outA.
    /// Alpha 0.5 drawn twice over a clear pixel gives 0.5, then 0.5 + 0.5 * 0.5 = 0.75, so
    /// overlapping translucent shapes build up.
    /// </summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        float a = c.a * coverage;
        if (a <= 0f) return;
        var dst = texture.GetPixel(x, y);
        float outA = a + dst.a * (1f - a);
        if (outA <= 0f) return;
        var mixed = new Color(
            (c.r * a + dst.r * dst.a * (1f - a)) / outA,
            (c.g * a + dst.g * dst.a * (1f - a)) / outA,
            (c.b * a + dst.b * dst.a * (1f - a)) / outA,
            outA);
        texture.SetPixel(x, y, mixed);
    }
}
