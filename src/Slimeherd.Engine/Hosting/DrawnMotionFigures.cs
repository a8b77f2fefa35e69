namespace Slimeherd.Engine.Hosting;

/// <summary>
/// What <see cref="DrawnMotion"/> measured at one refresh: the spread of the drawn steps ((largest − smallest) /
/// mean) drawn as the ticks left things and drawn between ticks, and the added delay in ticks (most and mean).
/// </summary>
public readonly record struct DrawnMotionFigures(double RefreshHz, double SpreadAsTicked, double SpreadBetween, double MostAddedTicks, double MeanAddedTicks)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"refresh_hz={RefreshHz:F0} step_spread_as_ticked={SpreadAsTicked:P1} step_spread_between={SpreadBetween:P1} added_latency_ticks_max={MostAddedTicks:F2} added_latency_ticks_mean={MeanAddedTicks:F2}");
}
