/*
 * Holds an immutable RGBA colour and derives new ones from it by blending, scaling or swapping
 * alpha. Hex text is read by TryParseHex, and FromHex turns its false into an exception. Channels
 * are not clamped on construction, so results can leave the 0 to 1 range.
 */
namespace Slimeherd.Engine.Core;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Component-wise interpolation, not clamped.</summary>
    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.r + (to.r - from.r) * t,
        from.g + (to.g - from.g) * t,
        from.b + (to.b - from.b) * t,
        from.a + (to.a - from.a) * t);

    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Math.Clamp(t, 0f, 1f));

    /// <summary>Builds a colour from a hex text such as "#ff8800" or "ff8800cc".</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var color)) throw new FormatException($"not a colour: '{hex}'");
        return color;
    }

    public static bool TryParseHex(string text, out Color color)
    {
        // Callers that ignore a false result are left with White.
        color = White;
        var hex = text.StartsWith('#') ? text[1..] : text;
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits carry no alpha, so an opaque one is appended: ff8800 becomes ff8800ff, and
        // both lengths unpack alike from the top byte down.
        if (hex.Length == 6) v = (v << 8) | 0xff;
        color = new Color(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        return true;
    }

    /// <summary>
    /// Alpha is kept, so scaling changes brightness without changing opacity.
    /// </summary>
    public Color Scaled(float k) => new(r * k, g * k, b * k, a);

    public Color MixedWith(Color other, float t) => LerpUnclamped(this, other, t);
}
