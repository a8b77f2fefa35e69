/*
 * Splits the gap between two Lab colours into lightness, chroma and hue parts, scales each by
 * where the pair lies in colour space, and takes the root of the combined squares. RGB input goes
 * through Lab.From first. Hue angles are kept in degrees, so they pass through Radians before a
 * sine or cosine.
 */
namespace Slimeherd.ColourCheck;

/// <summary>
/// The CIEDE2000 colour difference (Sharma, Wu and Dalal's formulation, kL = kC = kH = 1): about 1 is the
/// smallest difference people see side by side; 20 and more reads as another colour at a glance.
/// </summary>
public static class Ciede2000
{
    public static double Difference(Rgb a, Rgb b) => Difference(Lab.From(a), Lab.From(b));

    public static double Difference(Lab x, Lab y)
    {
        double c1 = Math.Sqrt(x.A * x.A + x.B * x.B), c2 = Math.Sqrt(y.A * y.A + y.B * y.B);
        double cMean = (c1 + c2) / 2;
        double c7 = Math.Pow(cMean, 7);
        // Stretches the a axis for dull colours: g nears 0.5 as the mean chroma falls to 0, is
        // about 0.15 at 25, and nears 0 for vivid ones.
        double g = 0.5 * (1 - Math.Sqrt(c7 / (c7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * x.A, a2 = (1 + g) * y.A;
        double cp1 = Math.Sqrt(a1 * a1 + x.B * x.B), cp2 = Math.Sqrt(a2 * a2 + y.B * y.B);
        double hp1 = Hue(x.B, a1), hp2 = Hue(y.B, a2);

        double dL = y.L - x.L;
        double dC = cp2 - cp1;
        // Takes the shorter way round the hue circle: from 350 to 10 the raw gap is -340, which
        // becomes 20.
        double dh;
        if (cp1 * cp2 == 0) dh = 0;
        else if (Math.Abs(hp2 - hp1) <= 180) dh = hp2 - hp1;
        else if (hp2 - hp1 > 180) dh = hp2 - hp1 - 360;
        else dh = hp2 - hp1 + 360;
        double dH = 2 * Math.Sqrt(cp1 * cp2) * Math.Sin(Radians(dh / 2));

        double lMean = (x.L + y.L) / 2;
        double cpMean = (cp1 + cp2) / 2;
        double hMean;
        // A grey has hue 0 here, so the sum is the other colour's hue. Otherwise the mean wraps
        // too: 350 and 10 give 0, not 180.
        if (cp1 * cp2 == 0) hMean = hp1 + hp2;
        else if (Math.Abs(hp1 - hp2) <= 180) hMean = (hp1 + hp2) / 2;
        else if (hp1 + hp2 < 360) hMean = (hp1 + hp2 + 360) / 2;
        else hMean = (hp1 + hp2 - 360) / 2;

        double t = 1 - 0.17 * Math.Cos(Radians(hMean - 30)) + 0.24 * Math.Cos(Radians(2 * hMean))
            + 0.32 * Math.Cos(Radians(3 * hMean + 6)) - 0.20 * Math.Cos(Radians(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cp7 = Math.Pow(cpMean, 7);
        double rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        double l50 = (lMean - 50) * (lMean - 50);
        double sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        double sc = 1 + 0.045 * cpMean;
        double sh = 1 + 0.015 * cpMean * t;
        // dTheta peaks at 30 at hue 275; the negative rt shrinks the result when chroma and hue
        // differ with the same sign.
        double rt = -Math.Sin(Radians(2 * dTheta)) * rc;

        double lTerm = dL / sl, cTerm = dC / sc, hTerm = dH / sh;
        return Math.Sqrt(lTerm * lTerm + cTerm * cTerm + hTerm * hTerm + rt * cTerm * hTerm);
    }

    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0) return 0;
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
