/*
 * Checks how frames are paced. FrameCap turns the window's conditions and the display's refresh
 * rate into a frame length, a sleep and a tick limit, while FrameTimeSnap evens out measured frame
 * times without drifting from real time. FrameCap is called statically with the conditions below;
 * FrameTimeSnap carries state from frame to frame, so each test makes its own and feeds it in
 * order.
 */
using Slimeherd.Desktop;

namespace Slimeherd.Desktop.Tests;

public class FrameRateTests
{
    private static readonly FrameConditions Playing = FrameConditions.Playing;
    private static readonly FrameConditions Paused = Playing with { Paused = true };
    private static readonly FrameConditions Behind = Playing with { Focused = false };
    /// <summary>
    /// Also unfocused and paused, so the minimised rate has to win over the idle one.
    /// </summary>
    private static readonly FrameConditions Minimised = new(Minimised: true, Focused: false, Paused: true);

    /// <summary>
    /// While playing, the cap lies 3% above the refresh: at 144 Hz that is 148.32 frames a second,
    /// or 6.74 ms against a refresh of 6.94 ms.
    /// </summary>
    public static TheoryData<string, double, double, bool> Cases => new()
    {
        // state, display refresh (0: unknown), most frames a second, drawn
        { "playing", 144, 144 * 1.03, true },
        { "playing", 240, 240 * 1.03, true },
        { "playing", 0, FrameCap.UnknownRefreshHz * 1.03, true },
        { "paused", 144, FrameCap.IdleFramesPerSecond, true },
        { "behind", 60, FrameCap.IdleFramesPerSecond, true },
        { "minimised", 144, FrameCap.MinimisedWakesPerSecond, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_frame_rate_follows_the_display_and_drops_while_nobody_plays(string state, double refreshHz, double mostPerSecond, bool draws)
    {
        var conditions = state switch { "paused" => Paused, "behind" => Behind, "minimised" => Minimised, _ => Playing };
        Assert.Equal(1.0 / mostPerSecond, FrameCap.FrameSeconds(conditions, refreshHz), 9);
        Assert.Equal(draws, FrameCap.Draws(conditions));
        // A frame that did no work sleeps its whole share; one slower than its share does not sleep.
        Assert.Equal(1.0 / mostPerSecond, FrameCap.SleepAfter(0, conditions, refreshHz), 9);
        Assert.Equal(0, FrameCap.SleepAfter(1.0, conditions, refreshHz));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_display_whose_vsync_holds_frames_is_never_held_back_further(double hz)
    {
        // The cap's share must end before vsync does. It is tightest at 240 Hz: the early frame
        // lasts 4.067 ms and the share is 4.045 ms.
        Assert.Equal(0, FrameCap.SleepAfter(1.0 / hz, Playing, hz));
        Assert.Equal(0, FrameCap.SleepAfter(1.0 / hz - 0.0001, Playing, hz)); // a frame a hair early
    }

    [Fact]
    public void A_minimised_wake_runs_its_tenth_of_a_second_of_ticks_in_full()
    {
        // The ticks must cover a fifth more than the time between two wakes, so a late wake can
        // still catch up.
        Assert.True(FrameCap.MaxTicks(Minimised) * Engine.Core.GameClock.TickSeconds > 1.0 / FrameCap.MinimisedWakesPerSecond * 1.2);
        Assert.Equal(Engine.Hosting.TickAccumulator.MaxTicksPerFrame, FrameCap.MaxTicks(Playing));
    }

    [Fact]
    public void Vsynced_frames_measured_a_millisecond_early_or_late_run_evenly_and_keep_to_real_time()
    {
        var snap = new FrameTimeSnap();
        double measuredSum = 0, runSum = 0, least = double.MaxValue, most = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            // The alternating millisecond cancels out, but the extra 0.4 ms on 86 of the 600
            // frames adds up to 34 ms. Snapping blindly to 1/60 would miss that and fail the sum
            // below.
            double measured = 1.0 / 60 + (frame % 2 == 0 ? -0.001 : 0.001) + (frame % 7 == 0 ? 0.0004 : 0);
            double run = snap.Next(measured, 60);
            measuredSum += measured;
            runSum += run;
            // The first eleven frames may settle; they count in the sums but not in the spread.
            if (frame > 10)
            {
                least = Math.Min(least, run);
                most = Math.Max(most, run);
            }
        }
        Assert.True((most - least) * 60 < 0.02, $"the frame times still spread by {(most - least) * 60:P1} of a refresh");
        Assert.Equal(measuredSum, runSum, 0.002);
    }

    [Theory]
    [InlineData(1.0 / 61.8, 60)] // no vsync, capped a little above the refresh: steady, and the clock's own pace
    [InlineData(0.025, 60)] // a frame and a half: no whole number of refreshes
    [InlineData(0.016, 0)] // the display does not say its refresh
    public void Frames_off_the_refresh_keep_the_clocks_time(double measured, double refreshHz)
    {
        var snap = new FrameTimeSnap();
        double sum = 0;
        for (int i = 0; i < 300; i++) sum += snap.Next(measured, refreshHz);
        // Snapping 1/61.8 to 1/60 would gain about 0.49 ms a frame, some 146 ms over this run.
        Assert.Equal(measured * 300, sum, 0.01);
        Assert.Equal(measured, snap.Next(measured, refreshHz), 0.0003);
    }
}
