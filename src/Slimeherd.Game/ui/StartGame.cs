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
