namespace Slimeherd.ColourCheck;

/// <summary>An sRGB colour with channels from 0 to 1, as a screen shows it (gamma encoded).</summary>
public readonly record struct Rgb(double R, double G, double B)
{
    public static Rgb FromBytes(byte r, byte g, byte b) => new(r / 255.0, g / 255.0, b / 255.0);

    public static Rgb FromHex(string hex)
    {
        var c = Slimeherd.Engine.Core.Color.FromHex(hex);
        return new Rgb(c.r, c.g, c.b);
    }

    public static Rgb From(Slimeherd.Engine.Core.Color c) => new(c.r, c.g, c.b);

    public string Hex => $"#{Byte(R):x2}{Byte(G):x2}{Byte(B):x2}";

    private static int Byte(double v) => (int)Math.Round(Math.Clamp(v, 0, 1) * 255);
}
