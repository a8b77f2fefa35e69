using System.Globalization;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Scenes;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game;

/// <summary>
/// The start menu: the banner, the shared "additive" scene on top, the gem wallet, play, quit and the
/// shop panel. The wallet follows the stored gems (a purchase or a watched video shows at once), and
/// Escape closes the open shop.
/// </summary>
public sealed class StartGame : Behaviour, IEscapePanel
{
    public const string AdditiveScene = "additive";

    public SceneObject? ShopPanel;
    public SceneObject[] Tohide = Array.Empty<SceneObject>();
    public UIText? GemsWalletText;

    /// <summary>The menu's first choice (Play): Enter or the pad's A presses it while nothing has the focus.</summary>
    public GameButton? FirstChoice;

    private int shownGems = -1;

    public bool TakesEscape => ShopPanel is { ActiveSelf: true };

    public int EscapeOrder => MenuKeys.OrderOf(ShopPanel);

    public override void Awake() => MenuKeys.Listen(Runtime, this);

    public override void Start()
    {
        Advertising.Instance?.ShowBanner();
        Scenes.Load(AdditiveScene, SceneLoadMode.Additive);
        ShowWallet();
    }

    public override void Update()
    {
        ShowWallet();
        if (MenuKeys.EscapePressedFor(Runtime, this)) HideShop();
        PressFirstChoiceOnConfirm();
    }

    /// <summary>
    /// A keyboard or pad player who opens the menu and presses Enter (or A) at once means its first choice;
    /// the focus shows on it as it is pressed. The menu's own focus has handled the key already this tick,
    /// so this only acts when nothing had the focus, and never under an open panel.
    /// </summary>
    private void PressFirstChoiceOnConfirm()
    {
        if (FirstChoice == null || !FirstChoice.Object.ActiveInHierarchy || Runtime.Events.Selected != null) return;
        if (!Controls.Of(Runtime).Pressed(ControlAction.Confirm) || !MenuKeys.EscapeIsUnclaimed(Runtime)) return;
        if (SceneChanger.Instance is { IsChanging: true }) return;
        Runtime.Events.Select(FirstChoice);
        FirstChoice.GetComponent<UIButton>()?.Press();
    }

    /// <summary>The banner belongs to the start menu: it goes when the menu does.</summary>
    public override void OnDestroy()
    {
        MenuKeys.StopListening(Runtime, this);
        Advertising.Instance?.HideBanner();
    }

    public void Play() => Scenes.Load("Main");

    public void Quit() => Runtime.Quit();

    public void ShowShop()
    {
        foreach (var obj in Tohide) obj?.SetActive(false);
        ShopPanel?.SetActive(true);
    }

    public void HideShop()
    {
        foreach (var obj in Tohide) obj?.SetActive(true);
        ShopPanel?.SetActive(false);
    }

    private void ShowWallet()
    {
        int gems = FoodShop.Gems(Settings);
        if (gems == shownGems || GemsWalletText == null) return;
        shownGems = gems;
        GemsWalletText.Text = gems.ToString(CultureInfo.InvariantCulture);
    }
}
