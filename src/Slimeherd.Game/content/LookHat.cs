namespace Slimeherd.Game.Content;

/// <summary>What a look wears on its head.</summary>
public enum LookHat
{
    None,
    TopHat,
    Crown,
    Bow,
    PartyHat,
    Horns,
    Antenna,
    Sprout,
    Flower,
    Cap,
    Halo,
    WizardHat,
    Headphones,
    ChefHat,
    Beanie,
    CatEars,
    BunnyEars,
    Propeller,
    Viking,
    Tiara,
    Headband,
}
