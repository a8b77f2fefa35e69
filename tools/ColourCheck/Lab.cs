/*
 * Takes gamma-encoded RGB through linear light and XYZ to Lab; ToLinear must come first, because
 * the matrix holds for linear channels only.
 */
namespace Slimeherd.ColourCheck;

/// <summary>A CIELAB colour (D65 white), where CIEDE2000 differences are measured.</summary>
public readonly record struct Lab(double L, double A, double B)
{
    // D65 reference white.
    private const double Xn = 0.95047, Yn = 1.0, Zn = 1.08883;

    public static Lab From(Rgb c)
    {
        double r = ColourVision.ToLinear(c.R), g = ColourVision.ToLinear(c.G), b = ColourVision.ToLinear(c.B);
        double x = 0.4124564 * r + 0.3575761 * g + 0.1804375 * b;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = 0.0193339 * r + 0.1191920 * g + 0.9503041 * b;
        // Dividing by the white point makes white 1 on all three axes, hence L 100 with A and B 0.
        double fx = F(x / Xn), fy = F(y / Yn), fz = F(z / Zn);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>
    /// Both branches give 6/29 at the threshold, so the curve has no jump near black.
    /// </summary>
    private static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16) / 116;
}
