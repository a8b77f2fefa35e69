/*
 * Runs LayoutChecker over the game's screens, each brought up in a headless host by Open. Both
 * theories take a screen name from Screens, set the UI scale and the window, step once and collect
 * the faults with window and scale written in front. Open loads the scene a name belongs to and
 * leaves the rest to OnStartMenu or InArena, which open the panel, prompt or menu on top of it.
 */
using Slimeherd.Engine.Hosting;
using Slimeherd.Engine.Input;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Layout;

/// <summary>
/// Every screen, in windows of every shape from 800x450 to 3840x2160 and 4:3 to 32:9, at the smallest, the
/// usual and the largest UI scale: all it shows inside the window and no two of its controls on each other.
/// </summary>
public class LayoutTests
{
    private static readonly (int Width, int Height)[] Windows =
    {
        (800, 450), (800, 600), (1024, 768), (1280, 720), (1800, 500), (1920, 1080), (2560, 1080), (3840, 1080), (3840, 2160),
    };

    private static readonly float[] Scales = { 0.75f, 1f, 1.25f, 2f };

    /// <summary>
    /// These names are matched as plain strings in Open and its two helpers. A new name needs its
    /// own case there, or it falls through to the bare arena and the test checks that instead.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "loading", "start", "shop", "options sound", "options screen", "options pad", "leaderboard", "arena", "pause",
        "pause options", "result", "result name entry", "cave", "sponsor card", "video", "rating", "hold to quit",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_stays_inside_any_window_at_any_ui_scale_with_its_controls_apart(string screen)
    {
        // One host serves all 36 combinations of nine windows and four scales, so the open screen
        // also has to adapt to being resized.
        using var host = Open(screen);
        var faults = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (float scale in Scales)
            {
                host.Runtime.UiScale = scale;
                host.Input.SetWindow(w, h);
                host.Step();
                faults.AddRange(LayoutChecker.Faults(host.Runtime).Select(f => $"{w}x{h} at {scale:P0}: {f}"));
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void At_both_ends_of_the_ui_scale_every_text_stays_readable(string screen)
    {
        using var host = Open(screen);
        var faults = new List<string>();
        // The two opposite ends: at a scale of 2 the small window leaves the content the least
        // room, and at 0.75 the text is drawn smallest for its window.
        foreach (var (w, h, scale) in new[] { (1280, 720, 2f), (3840, 2160, 0.75f) })
        {
            host.Runtime.UiScale = scale;
            host.Input.SetWindow(w, h);
            host.Step();
            faults.AddRange(LayoutChecker.Faults(host.Runtime, MinTextPixels).Select(f => $"{w}x{h} at {scale:P0}: {f}"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>The smallest letters the game writes anywhere at 1280x720 and 100 %: nothing gets smaller than that at either end.</summary>
    private const float MinTextPixels = 14f;

    /// <summary>
    /// Returns a host with the named screen up and settled; the caller owns it and must dispose it.
    /// </summary>
    internal static HeadlessHost Open(string screen)
    {
        // The seed is fixed so that a fault found in one run can be repeated in the next. The
        // tween service and the game's scenes are registered before any scene is loaded.
        var host = new HeadlessHost(seed: 3);
        TweenerSetup.Ensure(host.Runtime);
        SlimeherdGame.Register(host.Runtime);
        switch (screen)
        {
            case "loading":
                host.LoadScene(LoadingScene.Name);
                host.Step();
                host.Runtime.Find<ContentLoader>()!.Enabled = false; // the screen stays up while it is looked at
                break;
            case "start":
            case "shop":
            case "options sound":
            case "options screen":
            case "options pad":
            case "sponsor card":
            case "video":
            case "rating":
                host.LoadScene(StartScene.Name);
                host.Run(3);
                OnStartMenu(host, screen);
                break;
            case "leaderboard":
                host.LoadScene(LeaderboardScene.Name);
                host.Run(3);
                break;
            case "cave":
                host.LoadScene(CaveScene.Name);
                host.Run(3);
                break;
            // The arena, pause and result names end up here, and so does any name without a case
            // above.
            default:
                host.LoadScene(MainScene.Name);
                host.Run(3);
                InArena(host, screen);
                break;
        }
        // Changing scale or window afterwards happens on a screen at rest, so faults come from the
        // layout and not from a movement caught halfway.
        host.RunSeconds(1f); // the panels' pop-ins and slides are over
        return host;
    }

    private static void OnStartMenu(HeadlessHost host, string screen)
    {
        var runtime = host.Runtime;
        switch (screen)
        {
            case "shop":
                runtime.Find<StartGame>()!.ShowShop();
                break;
            case "sponsor card":
                Advertising.Instance!.ShowInterstitial();
                break;
            case "video":
                Advertising.Instance!.ShowRewardedVideo((_, _) => { });
                break;
            case "rating":
                RatingPrompt.Instance!.Show();
                break;
            case "start":
                break;
            default:
                var options = runtime.Find<OptionsView>()!;
                options.ToggleOptions(true);
                // The last arm stands for "options pad", but any other name that reaches this
                // default case would open page 2 as well.
                options.ShowPage(screen switch { "options sound" => 0, "options screen" => 1, _ => 2 });
                break;
        }
    }

    private static void InArena(HeadlessHost host, string screen)
    {
        var runtime = host.Runtime;
        var flock = runtime.Find<Flock>()!;
        // "arena" matches no case on purpose of the switch: the scene is left as it is after its
        // first three frames.
        switch (screen)
        {
            case "pause":
                runtime.Find<PauseMenu>()!.Pause();
                break;
            case "pause options":
                runtime.Find<PauseMenu>()!.Pause();
                runtime.Find<PauseMenu>()!.ShowOptions();
                break;
            case "result":
                flock.GameOver();
                break;
            case "result name entry":
                // Score and eats have to be in place before GameOver; they are all that sets this
                // case apart from the plain "result" one.
                flock.score = 1200;
                flock.eats = 3;
                flock.GameOver();
                break;
            case "hold to quit":
                // Escape goes down in one step, stays down for twenty frames and is let go again,
                // so no key is left held when Open returns.
                host.Step(i => i.PressKey(Key.Escape));
                host.Run(20);
                host.Step(i => i.ReleaseKey(Key.Escape));
                break;
        }
    }
}
