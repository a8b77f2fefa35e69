using System.Globalization;
using Slimeherd.Game.Content;

namespace Slimeherd.ColourCheck;

/// <summary>Prints, for each pair that must be told apart, its CIEDE2000 difference in each palette under each vision.</summary>
public static class PaletteReport
{
    public const double Needed = 20;

    public static int Run()
    {
        var pairs = Thing.Pairs();
        Console.WriteLine("| pair | " + string.Join(" | ", ArenaPalette.All.Select(p => p.Name + " palette: N / P / D / T")) + " |");
        Console.WriteLine("|---|" + string.Concat(ArenaPalette.All.Select(_ => "---|")));
        foreach (var (a, b) in pairs)
        {
            // Both colours go through the same vision before they are compared; the order of
            // ColourVision.All must match the N / P / D / T heading.
            var cells = ArenaPalette.All.Select(p => string.Join(" / ", ColourVision.All.Select(v =>
                Format(ColourVision.Difference(a.ColourIn(p), b.ColourIn(p), v)))));
            Console.WriteLine($"| {a.Name} / {b.Name} | " + string.Join(" | ", cells) + " |");
        }
        return 0;
    }

    /// <summary>Whole numbers, except one just under <see cref="Needed"/>, which would otherwise read as enough.</summary>
    public static string Format(double d) =>
        d.ToString(d < Needed && Math.Round(d) >= Needed ? "F1" : "F0", CultureInfo.InvariantCulture);
}
