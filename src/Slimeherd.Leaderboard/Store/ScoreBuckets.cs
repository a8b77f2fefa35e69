using System.Numerics;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Splits the range of 64-bit scores into buckets whose row counts the stores keep beside the scores,
/// so that a rank or a deep page adds up a few dozen counts instead of counting millions of rows.
/// A bucket holds the scores that share their sign, their bit length and their 11 leading bits: every
/// score below 2048 has a bucket of its own, and a larger bucket spans at most 1/1024 of its scores.
/// 32 bucket keys make a group, and 128 groups an octave (one sign and bit length), so that no count
/// of one level has more than 128 neighbours to add up. Keys keep the order of the scores: a higher
/// score never has a lower bucket, group or octave.
/// </summary>
internal static class ScoreBuckets
{
    /// <summary>Bits of the bucket key below the octave.</summary>
    public const int OctaveShift = 12;

    /// <summary>Bits of the bucket key below the group.</summary>
    public const int GroupShift = 5;

    private const int KeptBits = 11;

    public static long Of(long score) => score >= 0 ? KeyOf(score) : -1 - KeyOf(~score);

    public static long OctaveOf(long bucket) => bucket >> OctaveShift;

    public static long GroupOf(long bucket) => bucket >> GroupShift;

    /// <summary>The last group key of an octave.</summary>
    public static long LastGroupOf(long octave) => (octave << (OctaveShift - GroupShift)) | ((1L << (OctaveShift - GroupShift)) - 1);

    /// <summary>The last bucket key of a group.</summary>
    public static long LastBucketOf(long group) => (group << GroupShift) | ((1L << GroupShift) - 1);

    /// <summary>The lowest and the highest score of a bucket.</summary>
    public static (long Lowest, long Highest) ScoresOf(long bucket)
    {
        if (bucket >= 0)
        {
            return MagnitudesOf(bucket);
        }
        (long lowest, long highest) = MagnitudesOf(-1 - bucket);
        return (~highest, ~lowest);
    }

    private static long KeyOf(long magnitude)
    {
        int length = 64 - BitOperations.LeadingZeroCount((ulong)magnitude);
        return ((long)length << OctaveShift) | (magnitude >> ShiftOf(length));
    }

    private static (long Lowest, long Highest) MagnitudesOf(long key)
    {
        int shift = ShiftOf((int)(key >> OctaveShift));
        long lowest = (key & ((1L << OctaveShift) - 1)) << shift;
        return (lowest, lowest + ((1L << shift) - 1));
    }

    private static int ShiftOf(int length) => Math.Max(0, length - KeptBits);
}
