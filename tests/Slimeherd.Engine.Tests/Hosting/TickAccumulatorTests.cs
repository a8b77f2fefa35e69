/*
 * Feeds frame lengths in seconds to a TickAccumulator and checks how many whole ticks TicksFor
 * returns for each. The accumulator carries time from call to call, so each test makes its own and
 * the order of calls matters.
 */
using Slimeherd.Engine.Hosting;

namespace Slimeherd.Engine.Tests.Hosting;

public class TickAccumulatorTests
{
    [Theory]
    [InlineData(60, 60)]
    [InlineData(144, 60)]
    [InlineData(240, 60)]
    [InlineData(30, 60)]
    [InlineData(75, 60)]
    public void A_second_of_drawn_frames_runs_sixty_ticks_at_any_refresh(int hz, int expectedTicks)
    {
        var ticks = new TickAccumulator();
        int total = 0, most = 0;
        for (int frame = 0; frame < hz; frame++)
        {
            int n = ticks.TicksFor(1.0 / hz);
            total += n;
            most = Math.Max(most, n);
        }
        Assert.InRange(total, expectedTicks - 1, expectedTicks);
        // At 30 Hz a frame owes 60 / 30 = 2 ticks; at 144 Hz it owes 0.42, so no frame may run
        // more than 1.
        Assert.Equal((int)Math.Ceiling(60.0 / hz), most);
    }

    [Fact]
    public void A_sixty_hertz_display_whose_frames_come_a_millisecond_early_or_late_runs_one_tick_every_frame()
    {
        var ticks = new TickAccumulator();
        // The first frame is a millisecond shorter than a tick, yet must already run one.
        for (int frame = 0; frame < 600; frame++)
            Assert.Equal(1, ticks.TicksFor(1.0 / 60 + (frame % 2 == 0 ? -0.001 : 0.001)));
    }

    [Fact]
    public void A_stall_drops_time_instead_of_queueing_ticks()
    {
        var ticks = new TickAccumulator();
        Assert.Equal(TickAccumulator.MaxTicksPerFrame, ticks.TicksFor(5.0));
        Assert.Equal(1, ticks.TicksFor(1.0 / 60));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-1.0)]
    [InlineData(0.0)]
    public void Nonsense_frame_times_run_no_tick(double seconds)
    {
        var ticks = new TickAccumulator();
        Assert.Equal(0, ticks.TicksFor(seconds));
        // A NaN kept in the running time would spoil this ordinary frame too.
        Assert.Equal(1, ticks.TicksFor(1.0 / 60));
    }
}
