using System.Numerics;

namespace Slimeherd.Desktop.Tests;

public class MonitorTrackerTests
{
    [Theory]
    [InlineData(100f, 50f, 0.2, false)] // still, within the second: the display and its refresh as they were
    [InlineData(101f, 50f, 0.2, true)] // moved: maybe onto another display
    [InlineData(100f, 50f, 1.0, true)] // a second on: a still window's display may have changed its mode
    [InlineData(100f, 50f, double.NaN, true)]
    public void The_display_is_asked_for_again_only_after_a_move_or_a_second(float x, float y, double secondsSince, bool due)
    {
        var tracker = new MonitorTracker();
        Assert.True(tracker.IsDue(new Vector2(100f, 50f), 0.0), "the first frame asks");
        tracker.Checked(new Vector2(100f, 50f));
        Assert.Equal(due, tracker.IsDue(new Vector2(x, y), secondsSince));
    }
}
