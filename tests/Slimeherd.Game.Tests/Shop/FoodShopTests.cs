/*
 * Tests the shop of the start menu: which looks are equipped, affordable or too dear, what buying
 * does to the wallet, and gems earned from videos. StartMenu builds the menu on an in-memory
 * settings store, and the tests then compare that store with what the cards show. A card's label
 * and colour together give its state: yellow for equipped, white for available, gray for too dear.
 * The caller owns the returned host and disposes it through a using variable.
 */
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Tests.Menus;

namespace Slimeherd.Game.Tests.Shop;

public class FoodShopTests
{
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The start menu with its shop, on settings that start with <paramref name="ints"/>.</summary>
    private static (MenuHost Host, FoodShop Shop, SettingsStore Settings) StartMenu(params (string Key, int Value)[] ints)
    {
        var log = new GameLog { EchoToConsole = false };
        var settings = SettingsStore.InMemory(log);
        // The values are stored before the host exists, so the menu sees them from its first
        // frame.
        foreach (var (key, value) in ints) settings.SetInt(key, value);
        var host = new MenuHost(settings: settings, gameScenes: true);
        host.Host.LoadScene("Start");
        host.Run(2);
        var shop = host.Runtime.FindAll<FoodShop>(includeInactive: true).Single();
        // The cards are refreshed here, so every test starts from labels and colours that match
        // the settings.
        shop.AutoCheck();
        return (host, shop, settings);
    }

    /// <summary>
    /// The first two buttons are not looks, so look n sits at index n + 2; this is why 23 buttons
    /// serve 21 looks.
    /// </summary>
    private static string Label(FoodShop shop, int look) => shop.buttons[look + 2].Object.GetComponentsInChildren<UIText>(true)[0].Text;

    private static Color Colour(FoodShop shop, int look) => shop.buttons[look + 2].GetComponent<UIImage>()!.Color;

    [Fact]
    public void On_a_fresh_install_look_zero_is_equipped_and_every_other_look_is_too_dear()
    {
        var (host, shop, _) = StartMenu();
        using var _h = host;
        Assert.Equal(23, shop.buttons.Length);
        Assert.Equal("EQUIPPED", Label(shop, 0));
        Assert.Equal(Yellow, Colour(shop, 0));
        for (int look = 1; look < 21; look++)
        {
            Assert.Equal(Gray, Colour(shop, look));
            Assert.Contains(shop.PriceOf(look).ToString(), Label(shop, look));
        }
    }

    /// <summary>
    /// Look 99 does not exist, so look zero has to count as equipped. The reward is added to 0 and
    /// not to -5000, which leaves exactly RewardGems in the wallet.
    /// </summary>
    [Fact]
    public void A_hand_edited_wallet_below_zero_counts_as_zero_in_both_wallets_and_when_gems_are_added()
    {
        var (host, shop, settings) = StartMenu(("GEMS", -5000), ("MONSTER0", 1), ("CURRENTMONSTER", 99));
        using var _h = host;

        Assert.Equal("0", shop.gemWalletText!.Text);
        Assert.Equal("0", host.Runtime.Find<StartGame>()!.GemsWalletText!.Text);
        Assert.Equal(("EQUIPPED", Yellow), (Label(shop, 0), Colour(shop, 0)));
        shop.GiveGemsReward();
        Assert.Equal(FoodShop.RewardGems, settings.GetInt("GEMS"));
    }

    [Fact]
    public void Gems_added_to_a_full_wallet_stop_at_its_largest_value()
    {
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        // Two below the maximum plus 5 would overflow to a negative number; the sum has to stop at
        // int.MaxValue, both returned and stored.
        settings.SetInt("GEMS", int.MaxValue - 2);

        Assert.Equal(int.MaxValue, FoodShop.AddGems(settings, 5));
        Assert.Equal(int.MaxValue, settings.GetInt("GEMS"));
    }

    [Fact]
    public void Buying_takes_the_price_marks_the_look_owned_and_equips_it()
    {
        var (host, shop, settings) = StartMenu(("GEMS", 250), ("MONSTER0", 1));
        using var _h = host;
        shop.Buy(3);
        Assert.Equal(250 - 139, settings.GetInt("GEMS"));
        Assert.Equal(1, settings.GetInt("MONSTER3"));
        Assert.Equal(3, settings.GetInt("CURRENTMONSTER"));
        Assert.Equal("111", shop.gemWalletText!.Text);
        Assert.Equal(("EQUIPPED", Yellow), (Label(shop, 3), Colour(shop, 3)));
        Assert.Equal(("EQUIP", Color.White), (Label(shop, 0), Colour(shop, 0)));
        // The 111 gems left still pay for look 1 at 102, so its card stays white, while look 9
        // costs more and turns gray.
        Assert.Equal(Color.White, Colour(shop, 1));
        Assert.Equal(Gray, Colour(shop, 9));

        // Equipping an owned look again costs nothing.
        shop.Buy(0);
        Assert.Equal(111, settings.GetInt("GEMS"));
        Assert.Equal(("EQUIP", Color.White), (Label(shop, 3), Colour(shop, 3)));
    }

    [Fact]
    public void A_purchase_of_exactly_all_gems_leaves_none_and_one_too_dear_changes_nothing()
    {
        var (host, shop, settings) = StartMenu(("GEMS", 102));
        using var _h = host;
        // The write count shows that a refused purchase does not touch the settings at all, not
        // even to store the same values again. The refusal is tried first because the purchase
        // after it empties the wallet.
        int writes = settings.WriteCount;
        shop.Buy(2);
        Assert.Equal(writes, settings.WriteCount);
        Assert.Equal(0, settings.GetInt("CURRENTMONSTER"));
        Assert.Equal(Gray, Colour(shop, 2));
        shop.Buy(1);
        Assert.Equal(0, settings.GetInt("GEMS"));
        Assert.Equal(1, settings.GetInt("CURRENTMONSTER"));
    }

    [Fact]
    public void Look_zero_is_free_and_when_never_bought_keeps_its_label_but_turns_white()
    {
        var (host, shop, settings) = StartMenu(("GEMS", 500));
        using var _h = host;
        shop.Buy(5);
        // MONSTER0 was never stored, so the card is not relabelled when look 5 takes over; only
        // its colour shows that look zero is no longer equipped.
        Assert.Equal(("EQUIPPED", Color.White), (Label(shop, 0), Colour(shop, 0)));
        shop.Buy(0);
        Assert.Equal(1, settings.GetInt("MONSTER0"));
        // Only look 5 was paid for: 500 - 151 = 349, and taking look zero adds no charge.
        Assert.Equal(500 - 151, settings.GetInt("GEMS"));
        Assert.Equal(("EQUIPPED", Yellow), (Label(shop, 0), Colour(shop, 0)));
    }

    [Fact]
    public void A_watched_video_gives_five_gems_the_reward_panel_for_three_seconds_and_ungreys_what_they_pay_for()
    {
        var (host, shop, settings) = StartMenu(("GEMS", 100));
        using var _h = host;
        host.Runtime.Find<StartGame>()!.ShowShop();
        shop.GemsRewardAds();
        // The extra 0.1 s lets the video finish and the reward arrive.
        host.RunSeconds(Advertising.Instance!.videoSeconds + 0.1f);
        Assert.Equal(105, settings.GetInt("GEMS"));
        Assert.Equal("105", shop.gemWalletText!.Text);
        Assert.True(shop.rewardPanel!.ActiveSelf);
        Assert.Equal(Color.White, Colour(shop, 1)); // 102 gems: affordable now
        Assert.Equal(Gray, Colour(shop, 2)); // 123 gems: still not
        Assert.True(host.Host.Log.Contains("Closed rewarded from: House -> Completed True"));
        // The panel opened during the previous wait, so another 3.05 s is sure to pass its three
        // seconds.
        host.RunSeconds(3.05f);
        Assert.False(shop.rewardPanel.ActiveSelf);
    }

    [Fact]
    public void A_skipped_video_gives_nothing_but_the_log_line()
    {
        var (host, shop, settings) = StartMenu(("GEMS", 100));
        using var _h = host;
        shop.GemsRewardAds();
        host.RunSeconds(1f);
        Advertising.Instance!.SkipVideo();
        // Waiting on after the skip makes sure that no gems arrive late.
        host.RunSeconds(6f);
        Assert.Equal(100, settings.GetInt("GEMS"));
        Assert.False(shop.rewardPanel!.ActiveSelf);
        Assert.True(host.Host.Log.Contains("Closed rewarded from: House -> Completed False"));
    }

    [Fact]
    public void Clicking_a_look_card_buys_it_through_the_pointer()
    {
        var (host, shop, settings) = StartMenu(("GEMS", 300));
        using var _h = host;
        var start = host.Runtime.Find<StartGame>()!;
        start.ShowShop();
        // One step lets the opened shop settle before the pointer aims at a card.
        host.Step();
        // The index is the offset of two plus look 4, which costs 143 and leaves 157 of the 300
        // gems.
        host.Click(shop.buttons[2 + 4].Object);
        Assert.Equal(4, settings.GetInt("CURRENTMONSTER"));
        Assert.Equal(300 - 143, settings.GetInt("GEMS"));
    }
}
