using System.Globalization;
using StbImageSharp;

namespace Slimeherd.ColourCheck;

/// <summary>
/// The colour table from screenshots: each thing's colour is the median of a small patch at the spot named for
/// it in a spots file ("name x y" a line, pixels from the top left), taken from the screenshot before the
/// change and from one screenshot per colour option after it; each option's screenshot is seen with its own
/// vision. Pairs whose things have no spot are left out.
/// </summary>
public static class ScreenReport
{
    /// <summary>
    /// A radius of 2 gives a patch of 5 by 5, so 25 pixels away from the picture's edges.
    /// </summary>
    private const int PatchRadius = 2;

    /// <summary>Prints the colour found at each spot of each picture, to check that every spot lies inside its thing.</summary>
    public static int Probe(string[] args)
    {
        var spots = ReadSpots(args[0]);
        foreach (var png in args[1..])
        {
            Console.WriteLine(png);
            foreach (var (name, colour) in Sample(png, spots)) Console.WriteLine($"  {name,-11} {colour.Hex}");
        }
        return 0;
    }

    public static int Run(string[] args)
    {
        string? spots = null, afterSpots = null, before = null;
        var after = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--spots": spots = args[++i]; break;
                case "--after-spots": afterSpots = args[++i]; break;
                case "--before": before = args[++i]; break;
                case "--after":
                    while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) after.Add(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'");
                    return 2;
            }
        }
        if (spots == null || before == null || after.Count != ColourVision.All.Length)
        {
            Console.Error.WriteLine("usage: screens --spots FILE --before PNG [--after-spots FILE] --after STANDARD PROTANOPIA DEUTERANOPIA TRITANOPIA");
            return 2;
        }
        var beforeColours = Sample(before, ReadSpots(spots));
        var afterColours = after.Select(png => Sample(png, ReadSpots(afterSpots ?? spots))).ToArray();
        Console.WriteLine("| pair | normal before / after | protanopia before / after | deuteranopia before / after | tritanopia before / after |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (a, b) in Thing.Pairs())
        {
            if (!beforeColours.ContainsKey(a.Name) || !beforeColours.ContainsKey(b.Name)) continue;
            var cells = ColourVision.All.Select((vision, i) =>
            {
                double was = ColourVision.Difference(beforeColours[a.Name], beforeColours[b.Name], vision);
                var now = afterColours[i];
                double @is = now.ContainsKey(a.Name) && now.ContainsKey(b.Name) ? ColourVision.Difference(now[a.Name], now[b.Name], vision) : double.NaN;
                return $"{MarkBefore(was)} / {Mark(@is, a, b)}";
            });
            Console.WriteLine($"| {a.Name} / {b.Name} | " + string.Join(" | ", cells) + " |");
        }
        return 0;
    }

    /// <summary>The build before had no spiky monsters, so under 20 there is marked without counting on shape.</summary>
    private static string MarkBefore(double d)
    {
        string text = PaletteReport.Format(d);
        return d >= PaletteReport.Needed ? text : "**" + text + "**";
    }

    private static string Mark(double d, Thing a, Thing b)
    {
        if (double.IsNaN(d)) return "-";
        string text = PaletteReport.Format(d);
        // Compares the unrounded difference, so 19.6 appears as a bold 20. A pair below the
        // threshold escapes the bold only when its shapes tell it apart.
        return d >= PaletteReport.Needed ? text : Thing.ToldApartByShape(a, b) ? text + " (shape)" : "**" + text + "**";
    }

    private static List<(string Name, int X, int Y)> ReadSpots(string file)
    {
        var spots = new List<(string, int, int)>();
        foreach (var raw in File.ReadAllLines(file))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3) throw new FormatException($"'{line}' is not 'name x y'");
            // The last two fields are the position and the rest is the name, so "red slime 120 45"
            // gives "red slime" at 120, 45. Runs of spaces in a name shrink to one, and the result
            // must equal Thing's name exactly to be found.
            string name = string.Join(' ', parts[..^2]);
            spots.Add((name, int.Parse(parts[^2], CultureInfo.InvariantCulture), int.Parse(parts[^1], CultureInfo.InvariantCulture)));
        }
        return spots;
    }

    private static Dictionary<string, Rgb> Sample(string png, List<(string Name, int X, int Y)> spots)
    {
        using var stream = File.OpenRead(png);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var colours = new Dictionary<string, Rgb>();
        // A name listed twice keeps the colour of its last spot.
        foreach (var (name, x, y) in spots) colours[name] = MedianAround(image, x, y);
        return colours;
    }

    private static Rgb MedianAround(ImageResult image, int cx, int cy)
    {
        var r = new List<byte>();
        var g = new List<byte>();
        var b = new List<byte>();
        for (int y = cy - PatchRadius; y <= cy + PatchRadius; y++)
        {
            for (int x = cx - PatchRadius; x <= cx + PatchRadius; x++)
            {
                // Skips pixels beyond the border, so a spot at 0,0 uses the 9 that remain.
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                // Pixels lie row by row at three bytes each, which relies on Sample asking for
                // RedGreenBlue.
                int i = (y * image.Width + x) * 3;
                r.Add(image.Data[i]);
                g.Add(image.Data[i + 1]);
                b.Add(image.Data[i + 2]);
            }
        }
        if (r.Count == 0) throw new ArgumentException($"spot {cx},{cy} lies outside the {image.Width}x{image.Height} picture");
        // The channels are ranked separately, so the result can be a colour that no single pixel
        // has.
        return Rgb.FromBytes(Median(r), Median(g), Median(b));
    }

    private static byte Median(List<byte> values)
    {
        values.Sort();
        // Sorts the caller's list in place. An even count takes the upper middle value: index 2 of
        // 4. The list must not be empty, which MedianAround checks first.
        return values[values.Count / 2];
    }
}
