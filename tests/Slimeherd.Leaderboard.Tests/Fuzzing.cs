namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// How many cases each property runs: its own number in CI, times SLIMEHERD_FUZZ_SCALE for a long
/// run by hand (SLIMEHERD_FUZZ_SCALE=100 dotnet test ...).
/// </summary>
public static class Fuzzing
{
    public static long Cases(long inCi) =>
        inCi * (int.TryParse(Environment.GetEnvironmentVariable("SLIMEHERD_FUZZ_SCALE"), out int scale) && scale > 0 ? scale : 1);
}
