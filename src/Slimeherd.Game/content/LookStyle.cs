/*
 * Holds the table of slime looks that the painters and the templates read. A look's position in
 * All is its index: LookArt paints one picture per entry and LookFactory makes one template per
 * entry, so inserting or reordering entries changes which look an index means, while appending
 * keeps the existing ones. Pattern, Eyes and Hat select a case in the painting code, so a new enum
 * value also needs a case there. Marking has no effect with the Plain pattern, nor HatColor with
 * no hat, yet the record still requires both, as the first entry shows.
 */
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Content;

/// <summary>One slime look of the shop: its name, colours, marking, eyes and headwear.</summary>
public sealed record LookStyle(string Name, Color Body, Color Rim, LookPattern Pattern, Color Marking, LookEyes Eyes, LookHat Hat, Color HatColor)
{
    /// <summary>
    /// Shortens the table's rows. It runs while All is being filled, during the type's static
    /// initialisation, so an exception thrown for one colour would make the whole type unusable,
    /// and with it the pictures and templates of all looks, not just the row it came from.
    /// </summary>
    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>The 21 looks, in shop order; look 0 is the classic green slime every player owns.</summary>
    public static readonly IReadOnlyList<LookStyle> All = new LookStyle[]
    {
        new("Mint", Palette.SlimeGreen, Palette.SlimeRim, LookPattern.Plain, Palette.SlimeGreen, LookEyes.Round, LookHat.None, Palette.Ink),
        new("Dapper", C("#7fb8ff"), C("#3a6fc4"), LookPattern.Stripes, C("#a8d0ff"), LookEyes.Round, LookHat.TopHat, C("#3b2f52")),
        new("Royal", C("#b08cff"), C("#6a47c2"), LookPattern.Belly, C("#e2d4ff"), LookEyes.Big, LookHat.Crown, C("#ffd35c")),
        new("Sweetie", C("#ff9ec7"), C("#d45b8f"), LookPattern.Spots, C("#ffd0e4"), LookEyes.Lashes, LookHat.Bow, C("#ff5c8a")),
        new("Party", C("#ffb45c"), C("#d4782a"), LookPattern.Checks, C("#ffd49c"), LookEyes.Happy, LookHat.PartyHat, C("#5ec8e0")),
        new("Imp", C("#ff6b6b"), C("#b83a3a"), LookPattern.TwoTone, C("#ff9f8f"), LookEyes.Angry, LookHat.Horns, C("#fff1d6")),
        new("Buzz", C("#ffe066"), C("#c9a227"), LookPattern.Stripes, C("#4a3a28"), LookEyes.Big, LookHat.Antenna, C("#4a3a28")),
        new("Sprout", C("#b6e36b"), C("#6f9e2e"), LookPattern.Freckles, C("#8cbf45"), LookEyes.Sleepy, LookHat.Sprout, Palette.Leaf),
        new("Blossom", C("#d9b8ff"), C("#9a72d1"), LookPattern.Spots, C("#f1e4ff"), LookEyes.Wink, LookHat.Flower, C("#ff7eb6")),
        new("Sporty", C("#5fd6c8"), C("#23988b"), LookPattern.TwoTone, C("#a9efe6"), LookEyes.Round, LookHat.Cap, C("#ff5c5c")),
        new("Angel", C("#fff4d9"), C("#d9bf86"), LookPattern.Plain, C("#fff4d9"), LookEyes.Happy, LookHat.Halo, C("#ffd35c")),
        new("Wizard", C("#7d6cf0"), C("#4534a8"), LookPattern.Rings, C("#9d90ff"), LookEyes.Cyclops, LookHat.WizardHat, C("#3b2f8f")),
        new("DJ", C("#6f7a99"), C("#3e4660"), LookPattern.Zigzag, C("#9aa6c8"), LookEyes.Shades, LookHat.Headphones, C("#ff5c8a")),
        new("Chef", C("#ffc9a3"), C("#d98d5b"), LookPattern.Belly, C("#ffe6d3"), LookEyes.Dots, LookHat.ChefHat, C("#ffffff")),
        new("Cosy", C("#ff8f7a"), C("#c9533f"), LookPattern.Stripes, C("#ffc2b5"), LookEyes.Sleepy, LookHat.Beanie, C("#5c8aff")),
        new("Kitty", C("#a9b8d6"), C("#6b7aa0"), LookPattern.Spots, C("#7b8ab0"), LookEyes.Round, LookHat.CatEars, C("#6b7aa0")),
        new("Bunny", C("#ffe3ec"), C("#d9a0b4"), LookPattern.Belly, C("#ffffff"), LookEyes.Big, LookHat.BunnyEars, C("#ffffff")),
        new("Whirly", C("#8fd3ff"), C("#3f94cc"), LookPattern.Checks, C("#c2e8ff"), LookEyes.Triple, LookHat.Propeller, C("#ffd35c")),
        new("Viking", C("#d9a066"), C("#9a6634"), LookPattern.Rings, C("#e8bd8c"), LookEyes.Angry, LookHat.Viking, C("#b9c2d0")),
        new("Princess", C("#ff7ad9"), C("#c43fa0"), LookPattern.Freckles, C("#ffb3ec"), LookEyes.Lashes, LookHat.Tiara, C("#ffd35c")),
        new("Ninja", C("#4f5d8a"), C("#2a3358"), LookPattern.Zigzag, C("#6d7db0"), LookEyes.Dots, LookHat.Headband, C("#ff4f4f")),
    };
}
