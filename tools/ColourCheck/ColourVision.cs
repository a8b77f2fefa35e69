namespace Slimeherd.ColourCheck;

/// <summary>The colour visions the game is checked under.</summary>
public enum Vision
{
    Normal,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// How a colour looks to a dichromat: the Machado, Oliveira and Fernandes (2009) simulation at full severity,
/// applied to linear RGB.
/// </summary>
public static class ColourVision
{
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    private static readonly double[,] Tritan =
    {
        { 1.255528, -0.076749, -0.178779 },
        { -0.078411, 0.930809, 0.147602 },
        { 0.004733, 0.691367, 0.303900 },
    };

    public static readonly Vision[] All = { Vision.Normal, Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia };

    public static Rgb Simulate(Rgb c, Vision vision)
    {
        var m = vision switch
        {
            Vision.Protanopia => Protan,
            Vision.Deuteranopia => Deutan,
            Vision.Tritanopia => Tritan,
            _ => null,
        };
        if (m == null) return c;
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        return new Rgb(
            ToGamma(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
            ToGamma(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
            ToGamma(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    /// <summary>The CIEDE2000 difference of two colours as a person with <paramref name="vision"/> sees them.</summary>
    public static double Difference(Rgb a, Rgb b, Vision vision) => Ciede2000.Difference(Simulate(a, vision), Simulate(b, vision));

    public static double ToLinear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    public static double ToGamma(double v)
    {
        v = Math.Clamp(v, 0, 1);
        return v <= 0.0031308 ? v * 12.92 : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;
    }
}
