using System.Collections;
using System.Globalization;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The shop screen: looks for the player's slimes bought with gems and equipped once owned, and 5 gems
/// for a watched rewarded video. All of its state lives in the settings: the wallet "GEMS", one flag
/// "MONSTER" + index per owned look, and the equipped look "CURRENTMONSTER".
/// </summary>
public sealed class FoodShop : Behaviour
{
    public const string GemsKey = "GEMS";
    public const string EquippedKey = "CURRENTMONSTER";
    public const int RewardGems = 5;
    public const float RewardPanelSeconds = 3f;
    public const int LookCount = 21;

    /// <summary>Entries 0 and 1 of <see cref="buttons"/> are the shop's other buttons; look i has entry i + 2.</summary>
    public const int FirstLookButton = 2;

    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f);

    public UIText? gemWalletText;
    public SceneObject? rewardPanel;
    public UIButton[] buttons = Array.Empty<UIButton>();

    private readonly int[] prices = { 0, 102, 123, 139, 143, 151, 169, 173, 182, 239, 118, 123, 134, 147, 153, 164, 171, 184, 193, 215, 228 };

    public static string OwnedKey(int look) => "MONSTER" + look.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored wallet; a hand-edited one below 0 counts as 0 (with a log line).</summary>
    public static int Gems(SettingsStore settings) => settings.GetInt(GemsKey, 0, 0, int.MaxValue);

    /// <summary>Adds <paramref name="gems"/> to the stored wallet, which stops at its largest value instead of wrapping round; returns the new wallet.</summary>
    public static int AddGems(SettingsStore settings, int gems)
    {
        int wallet = (int)Math.Clamp((long)Gems(settings) + gems, 0, int.MaxValue);
        settings.SetInt(GemsKey, wallet);
        return wallet;
    }

    /// <summary>The price in gems of look <paramref name="look"/> (0 for a look the shop does not sell).</summary>
    public int PriceOf(int look) => look >= 0 && look < prices.Length ? prices[look] : 0;

    public override void Start() => AutoCheck();

    /// <summary>Brings every look button up to date with the settings.</summary>
    public void AutoCheck()
    {
        int gems = Gems(Settings);
        for (int i = 0; i + FirstLookButton < buttons.Length && i < prices.Length; i++)
        {
            var button = buttons[i + FirstLookButton];
            if (IsOwned(i))
            {
                SetLabel(button, "EQUIP");
                SetColour(button, Color.White);
            }
            else
            {
                SetColour(button, prices[i] > gems ? Gray : Color.White);
            }
        }
        int equipped = Settings.GetInt(EquippedKey, 0, 0, LookCount - 1);
        if (equipped < 0 || equipped + FirstLookButton >= buttons.Length) return;
        SetLabel(buttons[equipped + FirstLookButton], "EQUIPPED");
        SetColour(buttons[equipped + FirstLookButton], GameButton.Yellow);
    }

    /// <summary>Buys look <paramref name="MonsterIndex"/> if it is not owned and the wallet allows, then equips it once owned.</summary>
    public void Buy(int MonsterIndex)
    {
        if (MonsterIndex < 0 || MonsterIndex >= prices.Length)
        {
            Log.Warn($"there is no look {MonsterIndex} to buy");
            return;
        }
        int gems = Gems(Settings);
        string key = OwnedKey(MonsterIndex);
        if (Settings.GetInt(key, 0) != 1)
        {
            if (gems < prices[MonsterIndex])
            {
                AutoCheck();
                return;
            }
            gems -= prices[MonsterIndex];
            ShowWallet(gems);
            // One file replace for both, so a crash cannot take the gems without giving the look.
            using (Settings.Batch())
            {
                Settings.SetInt(GemsKey, gems);
                Settings.SetInt(key, 1);
            }
        }
        Settings.SetInt(EquippedKey, MonsterIndex);
        AutoCheck();
    }

    public void GemsRewardAds()
    {
        if (Advertising.Instance is not { } ads)
        {
            Log.Warn("no advertising service: no rewarded video");
            return;
        }
        ads.ShowRewardedVideo(OnRewardedVideoClosed);
    }

    public void GiveGemsReward()
    {
        ShowWallet(AddGems(Settings, RewardGems));
        // Looks the new gems can pay for lose their "can't afford" grey at once.
        AutoCheck();
        StartRoutine(RewardAnimation());
    }

    public IEnumerator RewardAnimation()
    {
        rewardPanel?.SetActive(true);
        yield return new WaitSeconds(RewardPanelSeconds);
        rewardPanel?.SetActive(false);
    }

    private void OnRewardedVideoClosed(bool completed, string advertiser)
    {
        Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
        if (completed) GiveGemsReward();
        else HudManager.Instance?.DisplayMessage("Video skipped: no gems this time");
    }

    private bool IsOwned(int look) => Settings.GetInt(OwnedKey(look), 0) == 1;

    private void ShowWallet(int gems)
    {
        if (gemWalletText != null) gemWalletText.Text = gems.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetColour(UIButton button, Color color)
    {
        if (button.GetComponent<UIImage>() is { } image) image.Color = color;
    }

    /// <summary>The label is the first text element among the button's children.</summary>
    private static void SetLabel(UIButton button, string label)
    {
        foreach (var child in button.Transform.Children)
        {
            if (child.Object.GetComponentInChildren<UIText>(true) is { } text)
            {
                text.Text = label;
                return;
            }
        }
    }
}
