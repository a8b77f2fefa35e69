/*
 * Measures how evenly a steadily moving body appears to move when frames and physics ticks run at
 * different rates. DrawnMotion.Measure does the simulation and returns the figures; the tests only
 * set limits on them.
 */
using Slimeherd.Engine.Hosting;
using Xunit.Abstractions;

namespace Slimeherd.Engine.Tests.Hosting;

public class DrawnMotionTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_body_at_constant_speed_steps_evenly_on_every_display_and_is_shown_at_most_a_tick_later(int hz)
    {
        // Three seconds' worth of frames at each rate, for example 432 at 144 Hz.
        var figures = DrawnMotion.Measure(hz, frames: hz * 3);
        output.WriteLine(figures.ToString());
        Assert.True(figures.SpreadBetween <= 0.10, $"drawn between ticks at {hz} Hz the steps spread by {figures.SpreadBetween:P1}");
        Assert.InRange(figures.MostAddedTicks, 0.0, 1.0 + 1e-3);
    }

    [Fact]
    public void Drawn_as_the_ticks_left_it_a_144_hertz_display_judders()
    {
        // The fault the drawing between ticks mends: some frames show a whole tick's step, some none.
        Assert.True(DrawnMotion.Measure(144, frames: 432).SpreadAsTicked > 1.0);
    }
}
