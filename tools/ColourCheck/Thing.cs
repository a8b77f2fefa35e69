using Slimeherd.Game.Content;

namespace Slimeherd.ColourCheck;

/// <summary>Something a player must tell apart at a glance, with its main colour in a palette.</summary>
public sealed record Thing(string Name, Func<ArenaPalette, Rgb> ColourIn)
{
    /// <summary>The player's slimes in the look every player starts with; other looks keep their own colours.</summary>
    public static readonly Thing Slimes = new("slimes", _ => Rgb.From(LookStyle.All[0].Body));
    public static readonly Thing Monsters = new("monsters", p => Rgb.From(p.MonsterBody));
    public static readonly Thing Pickup = new("pickup", p => Rgb.From(p.Food));
    public static readonly Thing Droppings = new("droppings", p => Rgb.From(p.PoopBody));
    public static readonly Thing Lurkers = new("lurkers", p => Rgb.From(p.LurkerBody));
    public static readonly Thing Bumpers = new("bumpers", p => Rgb.From(p.BumperBody));
    public static readonly Thing Walls = new("walls", _ => Rgb.From(Palette.Wall));
    public static readonly Thing Floor = new("floor", p => Rgb.From(p.Floor));
    public static readonly Thing OwnRow = new("own row", p => Rgb.From(p.OwnRow));
    public static readonly Thing OtherRows = new("other rows", _ => Rgb.From(Palette.Panel));

    /// <summary>
    /// The pairs that must be told apart: every two things on the floor, each of them against the floor, the
    /// walls against the floor and against what meets them (lurkers sit at walls, monsters float over them),
    /// and the own row on the leaderboard against the rows around it.
    /// </summary>
    public static IReadOnlyList<(Thing A, Thing B)> Pairs()
    {
        var onFloor = new[] { Slimes, Monsters, Pickup, Droppings, Lurkers, Bumpers };
        var pairs = new List<(Thing, Thing)>();
        for (int i = 0; i < onFloor.Length; i++)
            for (int j = i + 1; j < onFloor.Length; j++) pairs.Add((onFloor[i], onFloor[j]));
        foreach (var thing in onFloor) pairs.Add((thing, Floor));
        pairs.Add((Walls, Floor));
        pairs.Add((Lurkers, Walls));
        pairs.Add((Monsters, Walls));
        pairs.Add((OwnRow, OtherRows));
        return pairs;
    }

    /// <summary>
    /// Pairs the game tells apart by shape as well as by colour: the spiky monster against everything else
    /// (its spikes, and its size against the slimes). A number under 20 for one of these is reported, not a
    /// failure.
    /// </summary>
    public static bool ToldApartByShape(Thing a, Thing b) =>
        a == Monsters || b == Monsters;
}
