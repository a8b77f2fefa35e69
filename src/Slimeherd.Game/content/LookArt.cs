using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>
/// Paints the shop's slime looks: a glossy jelly body with its marking, its eyes and its headwear in
/// one picture, used both for the slimes of a run and for the shop's buttons. Pictures are drawn at
/// twice the arena's sprite density so they stay crisp on the bigger shop buttons.
/// </summary>
public static class LookArt
{
    public const int Width = 224;
    public const int Height = 288;
    public const float PixelsPerUnit = ArenaArt.PixelsPerUnit * 2f;

    /// <summary>The body's centre in the picture (pixels, y down); headwear goes above it.</summary>
    public static readonly Vector2 Centre = new(112, 176);

    public static readonly Vector2 BodyRadius = new(104, 100);

    // The pictures depend on nothing but their look, so every host of the process shares them.
    private static readonly Lazy<Sprite>[] Pictures =
        LookStyle.All.Select(style => new Lazy<Sprite>(() => Paint(style))).ToArray();

    /// <summary>
    /// Starts painting every look on a worker thread, so the pictures are likely ready when the first scene
    /// asks (the house adverts of the loading scene show some of them); a picture asked for sooner is painted
    /// by whichever thread gets to it first, once.
    /// </summary>
    public static void Prepare() => Task.Run(() =>
    {
        foreach (var picture in Pictures) _ = picture.Value;
    });

    /// <summary>
    /// The picture of look <paramref name="index"/> (look 0 for an index out of range), pivot at the body's centre;
    /// painted the first time it is asked for.
    /// </summary>
    public static Sprite Look(int index)
    {
        if (index < 0 || index >= Pictures.Length) index = 0;
        return Pictures[index].Value;
    }

    public static Sprite Paint(LookStyle style)
    {
        var p = Painter.New("look " + style.Name, Width, Height);
        PaintBody(p, style);
        LookEyesPainter.Paint(p, style);
        LookHatPainter.Paint(p, style);
        var pivot = new Vector2(0.5f, (Height - Centre.Y) / Height);
        return p.ToSprite(PixelsPerUnit, pivot);
    }

    private static void PaintBody(Painter p, LookStyle style)
    {
        p.Ellipse(Centre, BodyRadius, style.Rim);
        p.Ellipse(Centre - new Vector2(0, 4), BodyRadius - new Vector2(10, 10), style.Body, (d, col) =>
        {
            var marked = Marking(style, d, col);
            float light = Math.Clamp(0.5f - 0.45f * d.X - 0.55f * d.Y, 0f, 1f);
            return marked.MixedWith(Color.White, 0.28f * light).MixedWith(style.Rim, 0.25f * Math.Clamp(d.Length() - 0.55f, 0f, 1f));
        });
        p.Ellipse(Centre + new Vector2(-32, -44), new Vector2(26, 16), Palette.Shine.WithAlpha(0.75f));
        p.Circle(Centre + new Vector2(-54, -20), 8, Palette.Shine.WithAlpha(0.6f));
    }

    /// <summary>The body colour at a point of the body (d from −1 to 1 across it, y down), with the look's marking.</summary>
    private static Color Marking(LookStyle style, Vector2 d, Color body)
    {
        bool marked = style.Pattern switch
        {
            LookPattern.Spots => Spot(d, 0.5f, 0.14f),
            LookPattern.Stripes => ExactMath.Sin(d.Y * 10f) > 0.45f,
            LookPattern.Checks => ((int)MathF.Floor(d.X * 3f + 10f) + (int)MathF.Floor(d.Y * 3f + 10f)) % 2 == 0,
            LookPattern.Belly => Vector2.Distance(d / new Vector2(0.62f, 0.5f), new Vector2(0f, 0.75f)) < 1f,
            LookPattern.TwoTone => d.Y > 0.15f + 0.08f * ExactMath.Sin(d.X * 9f),
            LookPattern.Freckles => MathF.Abs(d.Y - 0.2f) < 0.18f && MathF.Abs(d.X) > 0.35f && Spot(d, 0.16f, 0.045f),
            LookPattern.Rings => ExactMath.Sin(d.Length() * 16f) > 0.55f,
            LookPattern.Zigzag => MathF.Abs(Frac(d.Y * 2.2f + 0.35f * Triangle(d.X * 4f)) - 0.5f) < 0.14f,
            _ => false,
        };
        return marked ? style.Marking : body;
    }

    private static bool Spot(Vector2 d, float cell, float radius)
    {
        var scaled = d / cell;
        var centre = new Vector2(MathF.Floor(scaled.X) + 0.5f, MathF.Floor(scaled.Y) + 0.5f);
        return Vector2.Distance(scaled, centre) * cell < radius;
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    private static float Triangle(float v) => MathF.Abs(Frac(v) - 0.5f) * 2f;
}
