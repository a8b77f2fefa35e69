/*
 * Checks that colours in the arena can be told apart, with normal sight and with simulated colour
 * blindness. The first two tests establish the tools: the CIEDE2000 difference against published
 * values, then the simulations against grey, red and green. The others apply them to the game's
 * palettes and looks, so a failure there points to a colour and not to the formula, provided the
 * first two pass.
 */
using Slimeherd.ColourCheck;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Tests.Presentation;

public class ColourVisionTests
{
    [Theory]
    // Worked pairs from Sharma, Wu and Dalal's CIEDE2000 test data.
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 0.0, 0.0, 50.0, -1.0, 2.0, 2.3669)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    public void The_colour_difference_matches_the_published_worked_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, Ciede2000.Difference(new Lab(l1, a1, b1), new Lab(l2, a2, b2)), 4);
        // The same pair the other way round: a difference must not depend on which colour comes
        // first.
        Assert.Equal(expected, Ciede2000.Difference(new Lab(l2, a2, b2), new Lab(l1, a1, b1)), 4);
    }

    [Fact]
    public void Each_simulation_keeps_grey_grey_and_loses_the_axis_it_should()
    {
        var grey = new Rgb(0.5, 0.5, 0.5);
        // Grey has no hue to lose, so a simulation may shift it only by a trace. The limit of 1.5
        // leaves room for rounding in the conversions.
        foreach (var vision in ColourVision.All) Assert.True(Ciede2000.Difference(grey, ColourVision.Simulate(grey, vision)) < 1.5, vision.ToString());
        // A red and a green far apart to most eyes fall together for the red-green dichromats, not for the blue-yellow one.
        var red = Rgb.FromHex("#cc3333");
        var green = Rgb.FromHex("#558822");
        // The same two colours are over 50 apart for normal sight and under 2 for deuteranopia.
        // For tritanopia they must stay over 45 apart, which would fail if the simulations were
        // swapped.
        Assert.True(ColourVision.Difference(red, green, Vision.Normal) > 50);
        Assert.True(ColourVision.Difference(red, green, Vision.Deuteranopia) < 2);
        Assert.True(ColourVision.Difference(red, green, Vision.Protanopia) < 20);
        Assert.True(ColourVision.Difference(red, green, Vision.Tritanopia) > 45);
    }

    [Fact]
    public void Every_pair_stays_twenty_apart_in_each_palette_as_its_own_vision_sees_it()
    {
        // Failures are gathered, not asserted one by one, so a single run names each pair that is
        // too close. This helps when a changed colour disturbs several pairs.
        var failures = new List<string>();
        for (int option = 0; option < ArenaPalette.All.Count; option++)
        {
            var palette = ArenaPalette.All[option];
            // Palette and vision are matched by their place in the two lists. Reordering one list
            // alone would test palettes against the wrong kind of sight.
            var vision = ColourVision.All[option];
            foreach (var (a, b) in Thing.Pairs())
            {
                double d = ColourVision.Difference(a.ColourIn(palette), b.ColourIn(palette), vision);
                if (d < PaletteReport.Needed) failures.Add($"{palette.Name}: {a.Name} / {b.Name} is {d:F1}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void No_look_shares_its_main_colour_with_a_creature_of_the_arena_in_any_palette()
    {
        // Lower than the limit for pairs of things, and measured on the plain colours without a
        // simulation.
        const double apart = 15;
        var failures = new List<string>();
        foreach (var palette in ArenaPalette.All)
        {
            // The names serve only the failure messages, and the colours are read anew for each
            // palette because a palette may change them.
            var creatures = new[] { ("monster", palette.MonsterBody), ("lurker", palette.LurkerBody), ("bumper", palette.BumperBody), ("dropping", palette.PoopBody) };
            foreach (var look in LookStyle.All)
                foreach (var (name, colour) in creatures)
                {
                    double d = Ciede2000.Difference(Rgb.From(look.Body), Rgb.From(colour));
                    if (d < apart) failures.Add($"{palette.Name}: look {look.Name} is {d:F1} from the {name}");
                }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void The_colours_option_names_one_palette_each()
    {
        // Compares the order as well as the names, so a palette moved within its list must be
        // moved in the option too.
        Assert.Equal(GameOptions.Colours.Names, ArenaPalette.All.Select(p => p.Name));
        Assert.Equal(ColourVision.All.Length, ArenaPalette.All.Count);
    }
}
