/*
 * Checks ScoreBuckets, which sorts scores into buckets and assigns each bucket a group and an
 * octave. The property test draws pairs of scores and requires that their order survives on all
 * three levels and that the bounds given by ScoresOf, LastBucketOf and LastGroupOf lead back to
 * where they came from. The theory pins exact bucket widths, which the property test leaves open.
 */
using CsCheck;

namespace Slimeherd.Leaderboard.Tests;

public sealed class ScoreBucketsTests
{
    /// <summary>
    /// Adds scores near zero and powers of two with their complements, such as 2048 and -2049,
    /// because bucket widths change at such edges.
    /// </summary>
    private static readonly Gen<long> Score = Gen.OneOf(Gen.Long, Gen.Long[-5000, 5000], Gen.Int[0, 62].Select(bits => 1L << bits), Gen.Int[0, 62].Select(bits => ~(1L << bits)));

    [Fact]
    public void Buckets_and_octaves_keep_the_order_of_scores_and_each_bucket_holds_its_scores()
    {
        Gen.Select(Score, Score).Sample((a, b) =>
        {
            (long low, long high) = a <= b ? (a, b) : (b, a);
            long lowBucket = ScoreBuckets.Of(low), highBucket = ScoreBuckets.Of(high);
            (long lowest, long highest) = ScoreBuckets.ScoresOf(lowBucket);
            long group = ScoreBuckets.GroupOf(lowBucket);
            long octave = ScoreBuckets.OctaveOf(lowBucket);
            return lowBucket <= highBucket
                && group <= ScoreBuckets.GroupOf(highBucket)
                && octave <= ScoreBuckets.OctaveOf(highBucket)
                && lowest <= low && low <= highest
                && ScoreBuckets.Of(lowest) == lowBucket && ScoreBuckets.Of(highest) == lowBucket
                && lowBucket <= ScoreBuckets.LastBucketOf(group) && ScoreBuckets.GroupOf(ScoreBuckets.LastBucketOf(group)) == group
                && group <= ScoreBuckets.LastGroupOf(octave) && ScoreBuckets.OctaveOf(ScoreBuckets.LastBucketOf(ScoreBuckets.LastGroupOf(octave))) == octave;
        }, iter: Fuzzing.Cases(20_000));
    }

    /// <summary>
    /// A bucket holds one score up to 2047 and two from 2048; at the far ends it spans 2^52 scores,
    /// 1/1024 of 2^62.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2047, 2047, 2047)]
    [InlineData(2048, 2048, 2049)]
    [InlineData(-1, -1, -1)]
    [InlineData(long.MaxValue, long.MaxValue - (1L << 52) + 1, long.MaxValue)]
    [InlineData(long.MinValue, long.MinValue, long.MinValue + (1L << 52) - 1)]
    public void Small_scores_have_buckets_of_their_own_and_large_ones_span_a_thousandth(long score, long lowest, long highest)
    {
        Assert.Equal((lowest, highest), ScoreBuckets.ScoresOf(ScoreBuckets.Of(score)));
    }
}
