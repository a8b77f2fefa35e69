/*
 * Gathers request times in one concurrent queue per kind, so many client tasks can add at once,
 * and sorts a copy of a queue only when its report line is built.
 */
using System.Collections.Concurrent;

namespace Slimeherd.LeaderboardBench;

/// <summary>Request times by kind, and their median and 99th percentile.</summary>
public sealed class Latencies
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<double>> byKind = new();

    public void Add(string kind, double milliseconds) => byKind.GetOrAdd(kind, _ => new()).Enqueue(milliseconds);

    public long Count => byKind.Values.Sum(queue => (long)queue.Count);

    public IEnumerable<string> Lines() => byKind.OrderBy(pair => pair.Key).Select(pair =>
    {
        double[] sorted = [.. pair.Value.Order()];
        return $"{pair.Key}: n={sorted.Length} p50={At(sorted, 0.5):0.00} ms p99={At(sorted, 0.99):0.00} ms max={sorted[^1]:0.0} ms";
    });

    /// <summary>
    /// Expects ascending values and takes index floor(fraction × n), capped at the last: 200 times
    /// at 0.99 give index 198, 5 times at 0.5 give index 2.
    /// </summary>
    public static double At(double[] sorted, double fraction) => sorted.Length == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(fraction * sorted.Length))];
}
