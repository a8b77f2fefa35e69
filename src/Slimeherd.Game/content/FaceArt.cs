/*
 * Draws the parts of a face in code, with no image files. Each Make method describes its shapes as
 * signed distance functions, and Canvas.Fill samples such a function at every pixel and blends a
 * colour where it is negative. Later fills cover earlier ones, so outlines come first and details
 * last. Math.Max of two distances keeps only their overlap, and a negated distance cuts a shape
 * away. For keeps one finished set in the runtime's HostData.
 */
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;

namespace Slimeherd.Game.Content;

/// <summary>
/// The pictures of a face: eyes, pupils, a brow, a blush and the five mouths. They are drawn in face
/// units (a face is about one unit wide) at <see cref="PixelsPerUnit"/>, which is 128 pixels per world
/// unit on a face object scaled by <see cref="MonsterFactory.FaceScale"/>.
/// </summary>
public sealed class FaceArt
{
    /// <summary>
    /// Used both to size the textures and to make the sprites, so changing it alters the sharpness
    /// of a picture but not its size in face units.
    /// </summary>
    public const float PixelsPerUnit = 384f;

    public const float EyeRadius = 0.2f;
    /// <summary>
    /// The white of the eye has a radius of 0.175, so a pupil can move 0.1 from the centre before
    /// it touches the rim.
    /// </summary>
    public const float PupilRadius = 0.075f;

    private static readonly Color MouthInside = Color.FromHex("#6b1d3a");
    private static readonly Color Tongue = Color.FromHex("#ff7a9c");
    private static readonly Color Teeth = Color.FromHex("#fffdf7");
    private static readonly Color BlushPink = Color.FromHex("#ff4f6e");

    private FaceArt()
    {
    }

    public required Sprite Eye { get; init; }

    public required Sprite Pupil { get; init; }

    public required Sprite Brow { get; init; }

    public required Sprite Blush { get; init; }

    public required Sprite MouthDefault { get; init; }

    public required Sprite MouthAngry { get; init; }

    public required Sprite MouthSad { get; init; }

    public required Sprite MouthHappy { get; init; }

    public required Sprite MouthOpen { get; init; }

    /// <summary>The face art of this host, drawn the first time it is asked for.</summary>
    public static FaceArt For(Runtime runtime)
    {
        if (runtime.HostData.TryGetValue(nameof(FaceArt), out var art)) return (FaceArt)art;
        var made = Create();
        runtime.HostData[nameof(FaceArt)] = made;
        return made;
    }

    /// <summary>
    /// Draws all the pictures anew on each call and stores nothing; For is the way to share a set.
    /// </summary>
    public static FaceArt Create() => new()
    {
        Eye = MakeEye(),
        Pupil = MakePupil(),
        Brow = MakeBrow(),
        Blush = MakeBlush(),
        MouthDefault = MakeMouthDefault(),
        MouthAngry = MakeMouthAngry(),
        MouthSad = MakeMouthSad(),
        MouthHappy = MakeMouthHappy(),
        MouthOpen = MakeMouthOpen(),
    };

    /// <summary>
    /// The shade is the white disc minus a circle of 0.18 raised by 0.05, which leaves a crescent
    /// from y -0.175 to -0.13 at the bottom.
    /// </summary>
    private static Sprite MakeEye()
    {
        var c = new Canvas("eye", 0.44f, 0.44f);
        c.Fill(p => Circle(p, Vector2.Zero, EyeRadius), Palette.Ink);
        c.Fill(p => Circle(p, Vector2.Zero, EyeRadius - 0.025f), Palette.EyeWhite);
        // A soft lower shade makes the eye read as a ball.
        c.Fill(p => Math.Max(Circle(p, Vector2.Zero, EyeRadius - 0.025f), -Circle(p, new Vector2(0f, 0.05f), EyeRadius - 0.02f)),
            Color.FromHex("#d9d2ea").WithAlpha(0.8f));
        return c.ToSprite();
    }

    private static Sprite MakePupil()
    {
        var c = new Canvas("pupil", 0.18f, 0.18f);
        c.Fill(p => Circle(p, Vector2.Zero, PupilRadius), Palette.Ink);
        c.Fill(p => Circle(p, new Vector2(-0.025f, 0.028f), 0.024f), Color.White);
        c.Fill(p => Circle(p, new Vector2(0.03f, -0.025f), 0.01f), Color.White.WithAlpha(0.8f));
        return c.ToSprite();
    }

    private static Sprite MakeBrow()
    {
        var c = new Canvas("brow", 0.3f, 0.1f);
        c.Fill(p => Segment(p, new Vector2(-0.11f, -0.005f), new Vector2(0.11f, 0.005f), 0.03f), Palette.Ink);
        return c.ToSprite();
    }

    private static Sprite MakeBlush()
    {
        var c = new Canvas("blush", 0.22f, 0.14f);
        for (int i = 0; i < 4; i++)
        {
            // The ellipses shrink to 1, 0.8, 0.6 and 0.4 of full size and their alphas build up:
            // 0.18 at the rim, about 0.55 in the middle, which gives a soft edge.
            float k = 1f - i * 0.2f;
            c.Fill(p => Ellipse(p, Vector2.Zero, new Vector2(0.09f, 0.05f) * k), BlushPink.WithAlpha(0.18f));
        }
        return c.ToSprite();
    }

    /// <summary>
    /// One shared size keeps the mouths lined up when one sprite is swapped for another.
    /// </summary>
    private static Canvas MouthCanvas(string name) => new(name, 0.38f, 0.3f);

    /// <summary>A gentle closed smile.</summary>
    private static Sprite MakeMouthDefault()
    {
        var c = MouthCanvas("mouth default");
        // The centre lies above the mouth, so this is the bottom of a circle: lowest at y -0.07,
        // with the corners up at about -0.026.
        c.Fill(p => Arc(p, new Vector2(0f, 0.1f), 0.17f, 228f, 312f, 0.02f), Palette.Ink);
        return c.ToSprite();
    }

    /// <summary>Clenched teeth in a wide, slightly frowning grimace.</summary>
    private static Sprite MakeMouthAngry()
    {
        var c = MouthCanvas("mouth angry");
        // An ellipse with a second one cut from below; in the middle, the band runs from y -0.07
        // to 0.03.
        Func<Vector2, float> grimace = p =>
            Math.Max(Ellipse(p, new Vector2(0f, -0.09f), new Vector2(0.15f, 0.12f)), -Ellipse(p, new Vector2(0f, -0.2f), new Vector2(0.2f, 0.13f)));
        // Subtracting 0.02 grows the shape, so an ink outline stays visible once the teeth are
        // filled over it.
        c.Fill(p => grimace(p) - 0.02f, Palette.Ink);
        c.Fill(grimace, Teeth);
        for (int i = -2; i <= 2; i++)
        {
            float x = i * 0.045f;
            // Max with the grimace clips each tooth line to the mouth.
            c.Fill(p => Math.Max(Segment(p, new Vector2(x, -0.1f), new Vector2(x, 0.05f), 0.006f), grimace(p)), Palette.Ink);
        }
        c.Fill(p => Math.Max(Math.Abs(p.Y + 0.012f) - 0.006f, grimace(p)), Palette.Ink);
        return c.ToSprite();
    }

    /// <summary>A downturned mouth.</summary>
    private static Sprite MakeMouthSad()
    {
        var c = MouthCanvas("mouth sad");
        // Here the centre lies below, so the arc is the top of a circle and its corners hang down.
        c.Fill(p => Arc(p, new Vector2(0f, -0.14f), 0.13f, 55f, 125f, 0.018f), Palette.Ink);
        return c.ToSprite();
    }

    /// <summary>A wide open grin with teeth and a tongue.</summary>
    private static Sprite MakeMouthHappy()
    {
        var c = MouthCanvas("mouth happy");
        // The lower half of a disc, cut flat at y 0.04.
        Func<Vector2, float> grin = p =>
            Math.Max(Ellipse(p, new Vector2(0f, 0.04f), new Vector2(0.13f, 0.13f)), p.Y - 0.04f);
        c.Fill(p => grin(p) - 0.02f, Palette.Ink);
        c.Fill(grin, MouthInside);
        c.Fill(p => Math.Max(grin(p), Circle(p, new Vector2(0f, -0.12f), 0.085f)), Tongue);
        // A strip from y 0.005 up to the flat top edge; the tongue ends at -0.035, so the two do
        // not meet.
        c.Fill(p => Math.Max(grin(p), -(p.Y - 0.005f)), Teeth);
        return c.ToSprite();
    }

    /// <summary>A round "oh".</summary>
    private static Sprite MakeMouthOpen()
    {
        var c = MouthCanvas("mouth open");
        Func<Vector2, float> oh = p => Ellipse(p, Vector2.Zero, new Vector2(0.075f, 0.095f));
        c.Fill(p => oh(p) - 0.02f, Palette.Ink);
        c.Fill(oh, MouthInside);
        c.Fill(p => Math.Max(oh(p), Ellipse(p, new Vector2(0f, -0.085f), new Vector2(0.06f, 0.045f))), Tongue);
        return c.ToSprite();
    }

    // Signed distances in face units, negative inside.

    private static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    /// <summary>
    /// Exact on the edge and for circles, otherwise an estimate scaled by the smaller radius. With
    /// radii 0.09 and 0.05, the point (0.18, 0) gives 0.05 although it is 0.09 away. Both radii
    /// must be above zero.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 center, Vector2 radius) =>
        ((p - center) / radius).Length() * MathF.Min(radius.X, radius.Y) - MathF.Min(radius.X, radius.Y);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // Clamping t to the ends gives the stroke round caps. The tiny floor avoids dividing by
        // zero when both ends coincide, which then yields a disc.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A stroke along a circle from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> with round ends.</summary>
    private static float Arc(Vector2 p, Vector2 center, float radius, float fromDegrees, float toDegrees, float halfWidth)
    {
        var d = p - center;
        float angle = ExactMath.Atan2(d.Y, d.X) * GameMath.Rad2Deg;
        // Atan2 gives -180 to 180; this shifts the lower half so that -90 becomes 270 and fits
        // ranges such as 228 to 312. The start must therefore be below the end, both within 0 to
        // 360.
        if (angle < 0f) angle += 360f;
        if (angle >= fromDegrees && angle <= toDegrees) return MathF.Abs(d.Length() - radius) - halfWidth;
        var start = center + radius * Direction(fromDegrees);
        var end = center + radius * Direction(toDegrees);
        // Outside the sweep the nearer end point counts, which rounds off the stroke.
        return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - halfWidth;
    }

    private static Vector2 Direction(float degrees) =>
        new(ExactMath.Cos(degrees * GameMath.Deg2Rad), ExactMath.Sin(degrees * GameMath.Deg2Rad));

    /// <summary>A picture laid out in face units around its centre, y up, filled shape by shape with soft edges.</summary>
    private sealed class Canvas
    {
        private readonly Texture texture;

        public Canvas(string name, float width, float height)
        {
            // Rounds up so that the picture is not cut short: 0.44 units is 168.96 pixels and
            // becomes 169.
            texture = new Texture(name, (int)MathF.Ceiling(width * PixelsPerUnit), (int)MathF.Ceiling(height * PixelsPerUnit));
        }

        /// <summary>Blends <paramref name="color"/> over the picture where <paramref name="distance"/> is negative.</summary>
        public void Fill(Func<Vector2, float> distance, Color color)
        {
            for (int y = 0; y < texture.Height; y++)
            {
                for (int x = 0; x < texture.Width; x++)
                {
                    // Samples the pixel's centre and flips y, because rows count downwards while
                    // face units go up.
                    var p = new Vector2((x + 0.5f - texture.Width / 2f) / PixelsPerUnit, (texture.Height / 2f - y - 0.5f) / PixelsPerUnit);
                    // Spreads the edge over one pixel: half a pixel inside gives 1, right on the
                    // edge 0.5, half a pixel outside 0.
                    float coverage = Math.Clamp(0.5f - distance(p) * PixelsPerUnit, 0f, 1f);
                    if (coverage > 0f) Blend(x, y, color, coverage);
                }
            }
        }

        public Sprite ToSprite()
        {
            texture.Apply();
            return new Sprite(texture, PixelsPerUnit);
        }

        private void Blend(int x, int y, Color c, float coverage)
        {
            float a = c.a * coverage;
            var dst = texture.GetPixel(x, y);
            // Colours are stored without alpha multiplied in, so the weighted sums below are
            // divided by the combined alpha. Half coverage over an empty pixel thus keeps the full
            // colour at alpha 0.5.
            float outA = a + dst.a * (1f - a);
            // Also guards that division against zero.
            if (outA <= 0f) return;
            texture.SetPixel(x, y, new Color(
                (c.r * a + dst.r * dst.a * (1f - a)) / outA,
                (c.g * a + dst.g * dst.a * (1f - a)) / outA,
                (c.b * a + dst.b * dst.a * (1f - a)) / outA,
                outA));
        }
    }
}
