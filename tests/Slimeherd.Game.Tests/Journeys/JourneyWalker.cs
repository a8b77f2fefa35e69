using System.Diagnostics;
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Services;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Journeys;

/// <summary>
/// Walks the whole game from its loading screen the way one kind of player does: the real scenes, the
/// real physics, scripted input only. Every step waits a bounded number of frames for the screen it
/// expects and fails naming the screen it was stuck on.
/// </summary>
public sealed class JourneyWalker : IDisposable
{
    /// <summary>Real seconds a step may wait on the leaderboard server's answers.</summary>
    private static readonly TimeSpan ServerBound = TimeSpan.FromSeconds(15);

    public JourneyWalker(Func<JourneyWalker, JourneyPlayer> player, string leaderboard, int gems, ulong seed = 11)
    {
        var log = new GameLog { EchoToConsole = false };
        var settings = SettingsStore.InMemory(log);
        settings.SetInt(FoodShop.GemsKey, gems);
        Host = new HeadlessHost(seed, settings: settings, log: log);
        SlimeherdGame.Register(Runtime);
        LeaderboardAddress.UseForThisRun(Runtime, leaderboard);
        Player = player(this);
        Host.LoadScene(SlimeherdGame.FirstScene);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public JourneyPlayer Player { get; }

    public SettingsStore Settings => Runtime.Settings;

    public int Frames { get; private set; }

    /// <summary>Where the player is, in a player's words.</summary>
    public string Screen
    {
        get
        {
            if (Runtime.QuitRequested) return "quit";
            if (Advertising.Instance is { IsVideoShown: true }) return "rewarded video";
            if (Advertising.Instance is { IsInterstitialShown: true }) return "sponsor card";
            if (RatingPrompt.Instance is { IsShown: true }) return "rating prompt";
            if (SceneChanger.Instance is { IsChanging: true }) return "changing scenes";
            if (Runtime.FindAll<OptionsView>().Any(o => o.IsOpen)) return "options";
            switch (Runtime.Scenes.ActiveScene?.Name)
            {
                case LoadingScene.Name: return "loading";
                case StartScene.Name: return Runtime.Find<StartGame>() is { ShopPanel.ActiveSelf: true } ? "shop" : "start menu";
                case LeaderboardScene.Name: return "leaderboard";
                case MainScene.Name:
                    if (PauseMenu.Instance is { IsPaused: true }) return "paused";
                    var flock = Runtime.Find<Flock>();
                    if (flock == null) return "arena (no run)";
                    if (flock.dead) return flock.canRestart ? "result panel" : "result panel (no buttons yet)";
                    return $"arena (score {flock.score}, {flock.birds.Count} slimes)";
                case var other: return other ?? "no scene";
            }
        }
    }

    /// <summary>One frame with the player's input for it.</summary>
    public void Step()
    {
        Player.BeforeFrame();
        Host.Step();
        Frames++;
    }

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; fails with the screen it was stuck on.</summary>
    public void WaitFor(string what, Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Step();
        }
        if (!done()) Assert.Fail($"stuck on the {Screen} after {maxFrames} frames waiting for {what}{Problems()}");
    }

    /// <summary>As <see cref="WaitFor"/> for what a real server answers: frames go on in real time, bounded.</summary>
    public void WaitForServer(string what, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > ServerBound) Assert.Fail($"stuck on the {Screen} for {ServerBound.TotalSeconds} s waiting for {what}{Problems()}");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Frames while nothing is asked of the player (the shutters, a panel popping up).</summary>
    public void Idle(float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++) Step();
    }

    public void WaitForScreen(string screen, int maxFrames = 600) => WaitFor($"the {screen}", () => Screen == screen, maxFrames);

    public T Find<T>(string name) where T : Component =>
        Runtime.FindAll<T>().FirstOrDefault(c => c.Object.Name == name && c.Object.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"no {typeof(T).Name} named '{name}' on the {Screen}");

    public UIButton Button(string name) => Find<UIButton>(name);

    public Flock Flock => Runtime.Find<Flock>() ?? throw new InvalidOperationException($"no run on the {Screen}");

    /// <summary>The middle of a UI element on the screen.</summary>
    public Vector2 Centre(SceneObject element)
    {
        Assert.True(UILayout.TryGetScreenRect(element, out var rect, out _), $"'{element.Name}' is on the screen");
        return rect.Center;
    }

    /// <summary>The screen point over a world point, through the arena's camera as it frames the group.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var point = Runtime.Render.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>
    /// Plays the run on screen to its end and waits for the result panel's buttons: eats until the first
    /// monster wakes, then steers the group into the nearest monster to lose quickly.
    /// </summary>
    public void PlayRunToItsEnd(int maxFrames = 60 * 90)
    {
        WaitFor("a run to start", () => Runtime.Find<Flock>() is { dead: false } && SceneChanger.Instance is { IsChanging: false });
        var flock = Flock;
        var lead = new GroupLead();
        for (int i = 0; i < maxFrames && !flock.dead; i++)
        {
            Player.Steer(ScreenPoint(lead.Toward(flock, RunTarget(flock), GameClock.TickSeconds)));
            Step();
        }
        Player.StopSteering();
        WaitFor("the result panel's buttons", () => flock.canRestart && flock.againButton!.appearer!.IsShown, 200);
        Idle(0.4f); // the buttons pop in
    }

    /// <summary>The pickup until a monster is awake, then the nearest monster (or, while it is still outside, the wall it comes in by).</summary>
    private Vector3 RunTarget(Flock flock)
    {
        var monsters = Runtime.FindAll<Monster>();
        if (!flock.warnedMonster || monsters.Count == 0 || flock.birds.Count == 0) return flock.pickup!.Position;
        var group = flock.birds[0].Transform.Position;
        var monster = monsters.MinBy(m => Vector3.DistanceSquared(m.Transform.Position, group))!.Transform.Position;
        var inside = MainScene.InnerHalfSize - new Vector2(2f, 2f);
        return new Vector3(Math.Clamp(monster.X, -inside.X, inside.X), Math.Clamp(monster.Y, -inside.Y, inside.Y), 0f);
    }

    private string Problems()
    {
        var errors = Host.Log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Take(3).ToArray();
        return errors.Length == 0 ? "" : "; errors logged: " + string.Join(" | ", errors);
    }

    public void Dispose() => Host.Dispose();
}
