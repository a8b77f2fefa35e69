/*
 * Runs the real start menu and checks which panel an Escape press, or the pad's B, acts on, and
 * that closing a panel does not also start the hold to quit. StartMenu loads the scene, after
 * which the tests take the running objects from the runtime or from their static Instance. Also
 * covered are a hold that outlasts a scene change and the gem count on the menu.
 */
using Slimeherd.Engine.Input;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game.Tests.Menus;

/// <summary>Which panel a key belongs to: each open panel owns Escape, and the pause and options keys work in every state of the arena.</summary>
public class PanelKeysTests
{
    /// <summary>
    /// Instances such as RatingPrompt.Instance are read right after this returns, so the scene is
    /// loaded and given three frames first. The caller disposes the host.
    /// </summary>
    private static MenuHost StartMenu()
    {
        var host = new MenuHost(gameScenes: true);
        host.Host.LoadScene(StartScene.Name);
        host.Run(3);
        return host;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so code that watches for either one sees
    /// it.
    /// </summary>
    private static void Tap(MenuHost host, Key key)
    {
        host.Input.PressKey(key);
        host.Step();
        host.Input.ReleaseKey(key);
        host.Step();
    }

    [Fact]
    public void Escape_closes_the_panel_on_top_and_never_wakes_hold_to_quit_under_it()
    {
        using var host = StartMenu();
        var ads = Advertising.Instance!;
        var hold = host.Runtime.Find<HoldEscToQuit>()!;
        var start = host.Runtime.Find<StartGame>()!;
        var prompt = RatingPrompt.Instance!;

        start.ShowShop();
        ads.ShowInterstitial();
        host.Step();
        host.Input.PressKey(Key.Escape);
        // The key stays down for three frames, yet only the card may close. A panel that looked at
        // the key being down, not at the press, would take the shop with it.
        host.Run(3);
        Assert.False(ads.IsInterstitialShown, "Escape closes the sponsor card");
        Assert.True(start.ShopPanel!.ActiveSelf, "one press closes one panel");
        Assert.Equal(0f, hold.HeldFor);
        host.Input.ReleaseKey(Key.Escape);
        host.Step();

        string? closed = null;
        // Escape ends the video early, so the callback gets false and the text becomes "skipped".
        ads.ShowRewardedVideo((done, _) => closed = done ? "watched" : "skipped");
        Tap(host, Key.Escape);
        Assert.Equal("skipped", closed);

        Tap(host, Key.Escape);
        Assert.False(start.ShopPanel.ActiveSelf, "Escape closes the shop");

        // Starts the count above zero, so that the zero read after Escape shows a reset.
        host.Runtime.Settings.SetInt(RatingPrompt.EventsKey, 5);
        prompt.Show();
        Tap(host, Key.Escape);
        Assert.False(prompt.IsShown);
        Assert.Equal(0, prompt.CountedEvents); // as "Later"
        Assert.Equal(0f, hold.HeldFor);
        Assert.True(SceneChanger.Instance!.blinders!.IsOpen);
    }

    [Fact]
    public void One_long_hold_of_escape_changes_the_scene_once_and_a_key_still_held_after_it_does_nothing()
    {
        using var host = StartMenu();
        host.Input.PressKey(Key.Escape);
        int starts = 0;
        // Five seconds of holding. Leaving takes a little over 1.5 s, so there is time for a
        // second change if the key still held were counted again in the new scene.
        for (int i = 0; i < 60 * 5; i++)
        {
            var before = host.Runtime.Find<StartGame>();
            host.Step();
            var after = host.Runtime.Find<StartGame>();
            // The menu reloads as a new StartGame object. A frame with none present is not
            // counted; the frame in which a different one appears is.
            if (after != null && after != before) starts++;
        }
        Assert.Equal(1, starts);
        host.Input.ReleaseKey(Key.Escape);
        host.Step();
    }

    [Fact]
    public void The_start_menu_wallet_follows_the_gems_of_a_purchase_and_of_a_video()
    {
        using var host = StartMenu();
        var start = host.Runtime.Find<StartGame>()!;
        // The shop is closed at this point, so inactive objects have to be searched too. Single
        // throws unless there is exactly one.
        var shop = host.Runtime.FindAll<FoodShop>(includeInactive: true).Single();
        host.Runtime.Settings.SetInt(FoodShop.GemsKey, 110);
        host.Step();
        Assert.Equal("110", start.GemsWalletText!.Text);
        start.ShowShop();
        shop.Buy(1);
        shop.GiveGemsReward();
        start.HideShop();
        host.Step();
        // The purchase and the reward together take 97 from the 110, and the label must show the
        // sum of both.
        Assert.Equal("13", start.GemsWalletText.Text);
    }

    [Fact]
    public void The_pad_s_b_closes_the_options_as_escape_does()
    {
        using var host = StartMenu();
        host.Input.SetPad(0, "Microsoft X-Box 360 pad");
        host.Step();
        var options = host.Runtime.Find<OptionsView>()!;
        options.ToggleOptions(true);
        host.RunSeconds(1f);
        // Pressed for one frame and let go for the next, as Tap does with a key.
        host.Input.SetPadButton(0, Slimeherd.Engine.Input.StandardPad.B, true);
        host.Step();
        host.Input.SetPadButton(0, Slimeherd.Engine.Input.StandardPad.B, false);
        host.Step();
        Assert.False(options.IsOpen);
    }
}
