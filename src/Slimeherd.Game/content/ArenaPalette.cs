using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game.Content;

/// <summary>
/// The colours of what a player must tell apart in a run: the floor, the monsters, the lurkers, the bumpers,
/// the droppings, the pickup, and the own row on the leaderboard. The standard palette is the game's look;
/// the other three shift it for protanopia, deuteranopia and tritanopia, so that each of those things stays
/// far from the others as such a player sees them (lightness and the one colour axis they keep). The walls
/// and the player's own look never change: the walls stand far from every floor, and a look is the player's
/// own choice. Shapes tell the creatures apart as well: spikes hurt, petals and rings do not.
/// </summary>
public sealed record ArenaPalette(
    string Name,
    Color Floor,
    Color MonsterBody,
    Color LurkerBody,
    Color BumperBody,
    Color PoopBody,
    Color Food,
    Color OwnRow)
{
    public const int Standard = 0;
    public const int Protanopia = 1;
    public const int Deuteranopia = 2;
    public const int Tritanopia = 3;

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>One palette a choice of <see cref="GameOptions.Colours"/>, in its order.</summary>
    public static readonly IReadOnlyList<ArenaPalette> All = new ArenaPalette[]
    {
        new("standard", Palette.Floor, C("#c8102e"), C("#568619"), C("#8f7f70"), C("#3a1e00"), Palette.Food, C("#ebc200")),
        // Red and green fall together: the monster goes near black, and the rest spread over light and dark, blue and yellow.
        new("protanopia", C("#ecedff"), C("#3a0a1e"), C("#bb898f"), C("#904aa5"), C("#900600"), C("#ad7509"), C("#f38501")),
        new("deuteranopia", C("#e0dbef"), C("#3a0a1e"), C("#5b8871"), C("#0191b1"), C("#401668"), C("#8d0305"), C("#e9d920")),
        // Blue and yellow fall together: the rest spread over light and dark, red and cyan.
        new("tritanopia", C("#f4dad2"), C("#3a0a1e"), C("#4d852b"), C("#64623d"), C("#b60a00"), C("#e049f1"), C("#ec9b88")),
    };

    public Color FloorPattern => Floor == Palette.Floor ? Palette.FloorPattern : Floor.MixedWith(Palette.Ink, 0.07f);

    public Color MonsterShine => MonsterBody.MixedWith(Color.White, 0.28f);

    /// <summary>The monster's rim and spikes: a darker edge than any harmless creature has.</summary>
    public Color MonsterRim => MonsterBody.MixedWith(Palette.Ink, 0.55f).MixedWith(Color.Black, 0.3f);

    public Color LurkerRim => LurkerBody.MixedWith(Palette.Ink, 0.35f);

    public Color BumperRim => BumperBody.MixedWith(Palette.Ink, 0.4f);

    public Color PoopRim => PoopBody.MixedWith(Color.Black, 0.35f);

    public Color FoodDark => Food.MixedWith(Palette.Ink, 0.25f);

    /// <summary>The palette the player chose.</summary>
    public static ArenaPalette Current(SettingsStore settings) => All[GameOptions.Colours.Get(settings)];
}
