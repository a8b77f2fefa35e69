/*
 * Looks for leaks by counting what is alive on two visits to the start menu, with random play
 * between them. PlayFrom settles in the menu and counts, lets a RandomPlayer loose from the given
 * scene, then settles and counts again. It fails on a logged error, on growth between the two
 * counts, or on a peak during play that reaches a fixed ceiling. Settings live in a temporary
 * folder that Dispose deletes after the host is gone.
 */
using Xunit.Abstractions;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Services;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Reliability;

/// <summary>
/// Random play of the whole game from one scene, for a share of the soak time. CI plays
/// <see cref="DefaultMinutes"/> minutes of game time in all, split between the subclasses, which
/// xunit runs in parallel; SLIMEHERD_SOAK_MINUTES sets a longer soak by hand.
/// </summary>
public abstract class RandomPlayTest(ITestOutputHelper output) : IDisposable
{
    public const double DefaultMinutes = 30;
    /// <summary>
    /// Divides the total, so a change in the number of tests that call PlayFrom needs the same
    /// change here to keep the total true.
    /// </summary>
    public const int Shares = 3;

    private readonly string folder = Directory.CreateTempSubdirectory("slimeherd-soak-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static double SecondsPerShare()
    {
        string? text = Environment.GetEnvironmentVariable("SLIMEHERD_SOAK_MINUTES");
        // An unset, unreadable, zero or negative value falls back to the default, 30 * 60 / 3 =
        // 600 seconds a share; "90" gives 1800. The invariant culture reads "0.5" the same on
        // every machine.
        double minutes = double.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0 ? m : DefaultMinutes;
        return minutes * 60 / Shares;
    }

    protected void PlayFrom(string firstScene, int seed)
    {
        var log = new GameLog { EchoToConsole = false };
        using var host = new HeadlessHost((ulong)seed, settings: SettingsStore.Open(folder, log), log: log);
        SlimeherdGame.Register(host.Runtime);
        // Counted before any play, through the loading scene, as the baseline for the count at the
        // end.
        var atStart = SettleInStartMenu(host, fromLoading: true);

        var player = new RandomPlayer(host, seed);
        host.LoadScene(firstScene);
        player.Play(SecondsPerShare());

        // Let a scene change that is under way finish before going back to the menu.
        host.RunSeconds(5);
        var atEnd = SettleInStartMenu(host, fromLoading: false);
        output.WriteLine($"from {firstScene}: {player.FramesRun} frames ({player.FramesRun * GameClock.TickSeconds / 60:0.0} min of game time), " +
            $"{player.SceneChanges} scene changes, {player.ButtonsPressed} button clicks, scenes seen: {string.Join(" ", player.ScenesSeen.Order())}");
        output.WriteLine($"{player.RunsEnded} runs ended, {player.RunsContinued} continued, {player.PickupsEaten} pickups eaten");
        output.WriteLine($"start menu at the start: {atStart}");
        output.WriteLine($"start menu at the end:   {atEnd}");
        output.WriteLine($"largest while playing:   {player.Largest}");

        // The player only watches while it plays; an error from settling afterwards has to come
        // from the log's recent lines.
        string? firstError = player.FirstError ?? log.Recent.FirstOrDefault(e => e.Level == LogLevel.Error).Message;
        Assert.True(log.ErrorCount == 0, $"{log.ErrorCount} errors were logged, the first: {firstError}");
        AssertNoGrowth(atStart, atEnd);
        AssertBounded(player.Largest);
    }

    // Back in the start menu, with the pointer and the keys let go and a few seconds to settle, what is alive is what was alive there before play.
    private static LiveCounts SettleInStartMenu(HeadlessHost host, bool fromLoading)
    {
        host.Input.SetTouches();
        host.Input.ReleasePointer();
        foreach (var key in host.Runtime.Input.Current.KeysHeld.ToArray()) host.Input.ReleaseKey(key);
        // Play may stop during a pause, which is a time scale of 0, and the menu has to be counted
        // with time running.
        host.Runtime.Clock.TimeScale = 1;
        host.LoadScene(fromLoading ? SlimeherdGame.FirstScene : StartScene.Name);
        // The loop also ends after 1200 steps without the scene, so the assert below tells arrival
        // from giving up.
        for (int i = 0; i < 1200 && host.Runtime.Scenes.Find(AdditiveScene.Name) == null; i++) host.Step();
        Assert.NotNull(host.Runtime.Scenes.Find(AdditiveScene.Name));
        host.RunSeconds(5);
        return LiveCounts.Of(host.Runtime);
    }

    /// <summary>
    /// The slack allows for small differences between two visits: from 100 objects at the start,
    /// 110 at the end pass and 111 fail.
    /// </summary>
    private static void AssertNoGrowth(LiveCounts start, LiveCounts end)
    {
        Assert.True(end.Objects <= start.Objects + 10, $"objects grew from {start.Objects} to {end.Objects}");
        Assert.True(end.Behaviours <= start.Behaviours + 10, $"behaviours grew from {start.Behaviours} to {end.Behaviours}");
        Assert.True(end.Tweens <= start.Tweens + 5, $"tweens grew from {start.Tweens} to {end.Tweens}");
        Assert.True(end.Routines <= start.Routines + 3, $"routines grew from {start.Routines} to {end.Routines}");
        Assert.True(end.Timers <= start.Timers + 3, $"timed calls grew from {start.Timers} to {end.Timers}");
        Assert.True(end.Sounds <= start.Sounds + 3, $"sounds grew from {start.Sounds} to {end.Sounds}");
        Assert.True(end.Particles <= start.Particles + 200, $"particles grew from {start.Particles} to {end.Particles}");
    }

    /// <summary>
    /// Catches a pile-up that is gone again by the time the menu is counted, which AssertNoGrowth
    /// cannot see.
    /// </summary>
    private static void AssertBounded(LiveCounts largest)
    {
        Assert.True(largest.Objects < 20_000, $"{largest.Objects} objects were alive at once");
        Assert.True(largest.Tweens < 2_000, $"{largest.Tweens} tweens were running at once");
        Assert.True(largest.Sounds < 300, $"{largest.Sounds} sounds were playing at once");
        Assert.True(largest.Particles < 50_000, $"{largest.Particles} particles were alive at once");
        Assert.True(largest.Routines < 500, $"{largest.Routines} routines were running at once");
        Assert.True(largest.Timers < 2_000, $"{largest.Timers} timed calls were waiting at once");
    }
}
