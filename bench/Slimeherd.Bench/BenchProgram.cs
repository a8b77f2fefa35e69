/*
 * Turns the command line into benchmark runs and prints one result line for each. Run first reads
 * the options into local lists and settings, then picks one of three modes: replay verification if
 * asked for, otherwise a grid of slime and monster counts if either was given, otherwise the named
 * cases. The two Try helpers decide which numbers are accepted, and a value they refuse ends the
 * run before anything is measured. A few options skip all this and finish as soon as they are
 * read.
 */
using System.Globalization;

namespace Slimeherd.Bench;

/// <summary>The benchmark's command line: which cases to run.</summary>
public static class BenchProgram
{
    /// <summary>
    /// Returns the exit code: 0 when the requested work ran or help was shown, 2 for an option that
    /// is unknown or has a missing or refused value.
    /// </summary>
    public static int Run(string[] args)
    {
        var slimes = new List<int>();
        var monsters = new List<int>();
        var cases = new List<BenchCase>();
        // Null means not given, which lets each named case keep its own scale; the grid then uses
        // 1.
        float? arenaScale = null;
        int? threads = null;
        int frames = 1000;
        bool startup = true;
        bool sweep = false;
        int allocationTypes = 0;
        bool verify = false;
        // Recognised only as the first argument, because everything after it is taken as a replay
        // path or folder.
        if (args.Length > 0 && args[0] == "--recheck")
        {
            ReplayRecheck.Run(args.Skip(1), Console.Out);
            return 0;
        }
        for (int i = 0; i < args.Length; i++)
        {
            // A value is checked in the case guard, so a bad one falls through to the default
            // branch. The extra i++ in a matching case steps over the value, which would otherwise
            // be read as an option.
            switch (args[i])
            {
                case "--slimes" when i + 1 < args.Length && TryInt(args[i + 1], out var s):
                    slimes.Add(s);
                    i++;
                    break;
                case "--monsters" when i + 1 < args.Length && TryInt(args[i + 1], out var m):
                    monsters.Add(m);
                    i++;
                    break;
                // Zero is refused because the per-frame means divide by this count and a
                // percentile needs at least one sample.
                case "--frames" when i + 1 < args.Length && TryInt(args[i + 1], out var f) && f > 0:
                    frames = f;
                    i++;
                    break;
                case "--alloc-types" when i + 1 < args.Length && TryInt(args[i + 1], out var a):
                    allocationTypes = a;
                    i++;
                    break;
                case "--case" when i + 1 < args.Length && BenchCase.Named(args[i + 1]) is { } named:
                    cases.Add(named);
                    i++;
                    break;
                case "--arena-scale" when i + 1 < args.Length && TryScale(args[i + 1], out var scale):
                    arenaScale = scale;
                    i++;
                    break;
                case "--threads" when i + 1 < args.Length && TryInt(args[i + 1], out var t) && t >= 1:
                    threads = t;
                    i++;
                    break;
                case "--sweep":
                    sweep = true;
                    break;
                case "--no-startup":
                    startup = false;
                    break;
                case "--verify":
                    verify = true;
                    break;
                case "--motion":
                    // What displays of 60, 144 and 240 Hz show of a body gliding at constant speed, drawn as
                    // each tick left it and drawn between ticks (no timing: the figures are exact).
                    foreach (var hz in new[] { 60, 144, 240 }) Console.WriteLine(Engine.Hosting.DrawnMotion.Measure(hz, frames: hz * 10));
                    return 0;
                case "--mixer":
                    // What the sound costs: synthesising the bank, and mixing 10 ms blocks with every voice busy.
                    MixerBenchmark.Run(Console.Out);
                    return 0;
                case "--help":
                    Console.WriteLine("usage: Slimeherd.Bench [--case normal|full|stress]... [--slimes N]... [--monsters M]... [--arena-scale S] [--threads N] [--frames F] [--sweep] [--alloc-types N] [--no-startup] [--verify] [--motion] [--mixer] | --recheck REPLAY-OR-FOLDER...");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown or malformed option '{args[i]}' (see --help)");
                    return 2;
            }
        }
        // Must be read before the defaults below fill both lists, or the named cases would never
        // run.
        bool grid = slimes.Count > 0 || monsters.Count > 0;
        if (slimes.Count == 0) slimes.AddRange(new[] { 100, 500, 1000, 2000 });
        if (monsters.Count == 0) monsters.AddRange(new[] { 1, 5, 10 });
        if (!verify && !grid)
        {
            // The named cases (all three unless some are asked for), each beside the library alone on its bodies.
            foreach (var c in cases.Count > 0 ? cases : BenchCase.All)
            {
                float scale = arenaScale ?? c.ArenaScale;
                var result = ArenaBenchmark.Measure(c.Slimes, c.Monsters, frames, sweep, allocationTypes, scale, threads);
                Console.WriteLine($"case={c.Name} threads={threads ?? Engine.Core.RuntimeOptions.DefaultSimulationThreads} {result.Format()}");
            }
            if (startup) Console.WriteLine(StartupBenchmark.Measure(runs: 5));
            return 0;
        }
        if (verify)
        {
            // A replay's verification, as --verify plays it: one case a line.
            foreach (var m in monsters)
                foreach (var s in slimes)
                    Console.WriteLine(VerifyBenchmark.Measure(s, m, frames, threads));
            return 0;
        }
        // Every pairing runs: --slimes 100 --slimes 500 with no --monsters gives 2 x 3 = 6 lines.
        foreach (var m in monsters)
            foreach (var s in slimes)
                Console.WriteLine(ArenaBenchmark.Measure(s, m, frames, sweep, allocationTypes, arenaScale ?? 1f, threads).Format());
        if (startup) Console.WriteLine(StartupBenchmark.Measure(runs: 5));
        return 0;
    }

    /// <summary>
    /// The range test also turns away NaN, since its comparisons are false. The invariant culture
    /// makes 2.5 parse alike on every machine.
    /// </summary>
    private static bool TryScale(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 1f && value <= 10f;

    /// <summary>
    /// Digits only: signs, spaces and separators fail, as does a number too large for an int. Zero
    /// passes, so callers needing at least 1 check that themselves.
    /// </summary>
    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
