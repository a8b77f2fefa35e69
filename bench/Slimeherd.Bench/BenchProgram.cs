using System.Globalization;

namespace Slimeherd.Bench;

/// <summary>The benchmark's command line: which cases to run.</summary>
public static class BenchProgram
{
    public static int Run(string[] args)
    {
        var slimes = new List<int>();
        var monsters = new List<int>();
        int frames = 1000;
        bool startup = true;
        bool sweep = false;
        int allocationTypes = 0;
        bool verify = false;
        for (int i = 0; i < args.Length; i++)
        {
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
                case "--frames" when i + 1 < args.Length && TryInt(args[i + 1], out var f) && f > 0:
                    frames = f;
                    i++;
                    break;
                case "--alloc-types" when i + 1 < args.Length && TryInt(args[i + 1], out var a):
                    allocationTypes = a;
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
                case "--help":
                    Console.WriteLine("usage: Slimeherd.Bench [--slimes N]... [--monsters M]... [--frames F] [--sweep] [--alloc-types N] [--no-startup] [--verify] [--motion]");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown or malformed option '{args[i]}' (see --help)");
                    return 2;
            }
        }
        if (slimes.Count == 0) slimes.AddRange(new[] { 100, 500, 1000, 2000 });
        if (monsters.Count == 0) monsters.AddRange(new[] { 1, 5, 10 });
        if (verify)
        {
            // A replay's verification, as --verify plays it: one case a line.
            foreach (var m in monsters)
                foreach (var s in slimes)
                    Console.WriteLine(VerifyBenchmark.Measure(s, m, frames));
            return 0;
        }
        foreach (var m in monsters)
            foreach (var s in slimes)
                Console.WriteLine(ArenaBenchmark.Measure(s, m, frames, sweep, allocationTypes).Format());
        if (startup) Console.WriteLine(StartupBenchmark.Measure(runs: 5));
        return 0;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
