using System.Globalization;
using Slimeherd.Engine.Core;

namespace Slimeherd.Game;

/// <summary>Wraps texts in the size and colour tags of the text renderer; the size tag always encloses the colour tag.</summary>
public static class TextUtils
{
    public static string TextWith(string text, int size) => "<size=" + Number(size) + ">" + text + "</size>";

    public static string TextWith(string text, string color) => "<color=" + color + ">" + text + "</color>";

    public static string TextWith(string text, string color, int size) => TextWith(TextWith(text, color), size);

    public static string TextWith(string text, Color color) => TextWith(text, "#" + Hex(color));

    public static string TextWith(string text, Color color, int size) => TextWith(TextWith(text, color), size);

    /// <summary>RRGGBB: each channel × 255, rounded half to even, kept within 0 to 255; alpha is left out.</summary>
    public static string Hex(Color color) => Channel(color.r) + Channel(color.g) + Channel(color.b);

    private static string Channel(float value)
    {
        double scaled = Math.Round(value * 255.0, MidpointRounding.ToEven);
        int clamped = double.IsNaN(scaled) ? 0 : (int)Math.Clamp(scaled, 0.0, 255.0);
        return clamped.ToString("X2", CultureInfo.InvariantCulture);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
