/*
 * Builds the start menu's hidden shop panel and returns the FoodShop component that runs it. Build
 * puts that component on the panel first, because the click handlers, prices and wallet text all
 * hang on it, then adds one LookCard per look and a separate reward panel. FoodShop later finds
 * the cards by their place in its buttons array and rewrites their labels and colours, so creation
 * order matters here.
 */
using System.Globalization;
using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The shop panel of the start menu: a back button, the rewarded-video button, the wallet and a card
/// per look (its picture, its price, its name), with the "+5" panel shown after a reward.
/// </summary>
public static class ShopPanelBuilder
{
    /// <summary>
    /// With FoodShop.LookCount at 21 this gives three rows, which the row formula in LookCard and
    /// the grid's fixed height of 756 (3 × 252) rely on; change them together.
    /// </summary>
    public const int Columns = 7;
    public static readonly Vector2 CardSize = new(214, 246);
    private const float RowGap = 6f;

    public static FoodShop Build(Runtime runtime, Transform canvas, StartGame start)
    {
        var art = UiArt.For(runtime);
        var face = UiKit.Panel(runtime, canvas, "Shop Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 44), new Vector2(1800, 900));
        // UiKit.Panel returns the inner face, so its parent, the edge, is the root: switching that
        // off hides the whole panel.
        var panel = face.Transform.Parent!.Object;
        var shop = panel.AddComponent<FoodShop>();
        UiKit.Text(runtime, face.Transform, "Title", "Slime Shop", 96, new Vector2(0.5f, 1f), new Vector2(-250, -62), new Vector2(640, 120), Palette.Wall);
        var back = UiKit.Button(runtime, face.Transform, "Back", "Back", new Vector2(0f, 1f), new Vector2(170, -62), new Vector2(260, 100), start.HideShop, 52);
        // The "+5" here and in RewardPanel is plain text, so it must be kept equal to
        // FoodShop.RewardGems by hand.
        var video = UiKit.Button(runtime, face.Transform, "Watch Video", "+5 <sprite=0> video", new Vector2(0.5f, 1f), new Vector2(270, -62),
            new Vector2(420, 100), shop.GemsRewardAds, 46);
        video.text!.SpriteSet = art.TextSprites;
        shop.gemWalletText = UiKit.Wallet(runtime, face.Transform, "Shop Wallet", new Vector2(1f, 1f), new Vector2(-215, -62), art);
        // UiKit.Wallet starts at "0" and FoodShop rewrites the text only after a purchase or
        // reward, so the stored amount is filled in here.
        shop.gemWalletText.Text = FoodShop.Gems(runtime.Settings).ToString(CultureInfo.InvariantCulture);
        // Exactly these two must precede the cards to match FoodShop.FirstLookButton; another
        // entry here would shift every look's label and colour onto the wrong card.
        var buttons = new List<UIButton> { back.GetComponent<UIButton>()!, video.GetComponent<UIButton>()! };
        // The three rows of looks end just under the buttons along the top.
        var grid = UiKit.Rect(runtime, face.Transform, "Looks", new Vector2(0.5f, 0f), new Vector2(0, 385), new Vector2(Columns * (CardSize.X + 22), 756));
        for (int i = 0; i < FoodShop.LookCount; i++) buttons.Add(LookCard(runtime, grid.Transform, shop, i, art));
        shop.buttons = buttons.ToArray();
        shop.rewardPanel = RewardPanel(runtime, canvas, art);
        panel.SetActive(false);
        return shop;
    }

    private static UIButton LookCard(Runtime runtime, Transform grid, FoodShop shop, int look, UiArt art)
    {
        int column = look % Columns, row = look / Columns;
        // Offsets are from the grid's centre: look 9 is column 2, row 1, giving x = (2 - 3) × 236
        // = -236 and y = 0.
        var at = new Vector2((column - (Columns - 1) / 2f) * (CardSize.X + 22), (1 - row) * (CardSize.Y + RowGap));
        var card = UiKit.Image(runtime, grid, "Look " + look, new Vector2(0.5f, 0.5f), at, CardSize, Color.White, 30f);
        var frame = UiKit.Fill(runtime, card.Transform, "Border", Color.White);
        frame.Sprite = art.CardFrame;
        frame.RaycastTarget = false;
        var pictureBack = UiKit.Image(runtime, card.Transform, "Picture Back", new Vector2(0.5f, 1f), new Vector2(0, -78), new Vector2(170, 124),
            Palette.Floor, 24f);
        pictureBack.RaycastTarget = false;
        var picture = UiKit.Image(runtime, card.Transform, "Picture", new Vector2(0.5f, 1f), new Vector2(0, -78), new Vector2(150, 150),
            Color.White, 0f, LookFactory.Picture(look));
        picture.RaycastTarget = false;
        // Must be created before "Name": FoodShop.SetLabel overwrites the first text among the
        // card's children, replacing this price with "EQUIP" or "EQUIPPED".
        var label = UiKit.Text(runtime, card.Transform, "Label", "<sprite=0> " + shop.PriceOf(look).ToString(CultureInfo.InvariantCulture), 44,
            new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(200, 54), Palette.Ink);
        label.SpriteSet = art.TextSprites;
        // LookStyle.All needs an entry for each index below FoodShop.LookCount, or building the
        // shop throws.
        UiKit.Text(runtime, card.Transform, "Name", LookStyle.All[look].Name, 30, new Vector2(0.5f, 0f), new Vector2(0, 78), new Vector2(200, 40), Palette.Wall);

        // Sits on the same object as the card's image, which is where FoodShop.SetColour looks for
        // the image to tint.
        var button = card.Object.AddComponent<UIButton>();
        button.OnClick.Add(() => shop.Buy(look));
        var hover = card.Object.AddComponent<ActionButton>();
        hover.border = frame;
        hover.fill = card;
        hover.action = label;
        var events = card.Object.AddComponent<UIEventTrigger>();
        events.OnEnter.Add(hover.HoverIn);
        events.OnExit.Add(hover.HoverOut);
        card.Object.AddComponent<FocusHover>().target = hover;
        return button;
    }

    private static SceneObject RewardPanel(Runtime runtime, Transform canvas, UiArt art)
    {
        var face = UiKit.Panel(runtime, canvas, "Reward Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(640, 320));
        var text = UiKit.Text(runtime, face.Transform, "Reward", "+5 <sprite=0>", 120, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(600, 150), Palette.Wall);
        text.SpriteSet = art.TextSprites;
        UiKit.Text(runtime, face.Transform, "Thanks", "Thanks for watching!", 44, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(600, 70), Palette.Ink);
        var panel = face.Transform.Parent!.Object;
        // Stays hidden until FoodShop.RewardAnimation shows it for RewardPanelSeconds.
        panel.SetActive(false);
        return panel;
    }
}
