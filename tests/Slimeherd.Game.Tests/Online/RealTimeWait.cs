using System.Diagnostics;

namespace Slimeherd.Game.Tests.Online;

/// <summary>Steps a host until a condition holds, in real time, for answers that come from a real server.</summary>
public static class RealTimeWait
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(15);

    public static void Until(Action step, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Limit, $"waited too long for {what}");
            step();
            Thread.Sleep(1);
        }
    }
}
