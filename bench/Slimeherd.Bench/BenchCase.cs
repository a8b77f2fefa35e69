namespace Slimeherd.Bench;

/// <summary>One named arena case of the benchmark: the group it asks for, its monsters and how much the arena is grown.</summary>
public sealed record BenchCase(string Name, int Slimes, int Monsters, float ArenaScale)
{
    /// <summary>Floor a slime of diameter 1 covers, and a monster's soft body of diameter 7.</summary>
    public const float SlimeArea = MathF.PI * 0.25f;
    public const float MonsterArea = MathF.PI * 3.5f * 3.5f;

    /// <summary>The group the full arena settles at with ten monsters and the demo pilot (its measured alive mean).</summary>
    public const int FullArenaGroup = 206;

    /// <summary>
    /// The stress case's arena grows so that 1000 slimes and ten monsters cover the same part of its floor as the
    /// full arena's group and ten monsters cover of the arena's: the floor grows by the ratio of the covered areas,
    /// and each side by its square root.
    /// </summary>
    public static float StressScale(int slimes, int monsters) =>
        MathF.Sqrt((slimes * SlimeArea + monsters * MonsterArea) / (FullArenaGroup * SlimeArea + 10 * MonsterArea));

    public static BenchCase Normal { get; } = new("normal", 100, 1, 1f);

    /// <summary>More slimes asked than the arena holds with ten monsters: the group settles where it is full.</summary>
    public static BenchCase Full { get; } = new("full", 1000, 10, 1f);

    public static BenchCase Stress { get; } = new("stress", 1000, 10, StressScale(1000, 10));

    public static IReadOnlyList<BenchCase> All { get; } = new[] { Normal, Full, Stress };

    public static BenchCase? Named(string name) => All.FirstOrDefault(c => c.Name == name);
}
