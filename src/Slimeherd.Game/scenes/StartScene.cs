using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>The start menu: the title, Play, Shop, Daily, Cave, Leaderboard, Options and Quit, the gem wallet, the shop panel and the banner.</summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>The leaderboard screen's scene; its button shows only once that scene is registered.</summary>
    public const string LeaderboardScene = "Leaderboard";

    public static void Build(Runtime runtime)
    {
        MenuServices.Ensure(runtime);
        AudioSetup.Ensure(runtime, SoundBank.MenuTrack);
        AudioSetup.CreateMusicCue(runtime, SoundBank.MenuTrack);
        MenuBackdrop.Build(runtime, 7);
        HudMessagesBuilder.Build(runtime);
        var art = UiArt.For(runtime);

        var canvas = UiKit.Canvas(runtime, "Start Menu", 100);
        var start = canvas.Object.AddComponent<StartGame>();
        var rows = new[]
        {
            new[] { new MenuButton("Play", "Play", 560, 150, 84, start.Play) },
            new[]
            {
                new MenuButton("Shop", "Shop", 240, 120, UiKit.ButtonFont, start.ShowShop),
                new MenuButton("Daily", "Daily", 240, 120, UiKit.ButtonFont, () => SceneChanger.Instance?.ChangeScene(DailyScene.Name)),
                new MenuButton("Cave", "Cave", 240, 120, UiKit.ButtonFont, () => SceneChanger.Instance?.ChangeScene(CaveScene.Name)),
            },
            runtime.Scenes.Exists(LeaderboardScene)
                ? new[] { new MenuButton("Leaderboard", "Leaderboard", 460, 120, 54, () => Scenes.LeaderboardScene.OpenFrom(runtime, Name)) }
                : Array.Empty<MenuButton>(),
            new[]
            {
                new MenuButton("Options", "Options", 250, 100, 46, () => runtime.Find<OptionsView>()?.ToggleOptions()),
                new MenuButton("Quit", "Quit", 250, 100, 46, start.Quit),
            },
        };
        var column = BuildColumn(runtime, canvas.Transform, rows, out var title, out var menu, out var first);
        start.FirstChoice = first;
        var wallet = UiKit.Wallet(runtime, column, "Wallet", new Vector2(1f, 1f), new Vector2(-165, -WalletHeight / 2f), art);

        start.GemsWalletText = wallet;
        start.Tohide = new[] { title.Object, menu.Object, wallet.Transform.Parent!.Object };
        start.ShopPanel = ShopPanelBuilder.Build(runtime, canvas.Transform, start).Object;
    }

    /// <summary>One button of the menu's column: its name, label, size, letter size and what a click does.</summary>
    private sealed record MenuButton(string Name, string Label, float Width, float Height, float Font, Action OnClick);

    private const float TitleHeight = 260f;
    private const float RowGap = 30f;
    private const float ButtonGap = 10f;

    /// <summary>The wallet's row along the top of the column, over the title's right end.</summary>
    private const float WalletHeight = 110f;

    /// <summary>
    /// The wallet, the title and the menu's rows, in one column that shrinks to fit above the banner: rows are
    /// stacked from the top, each centred, so a further button is one more entry in the list.
    /// </summary>
    private static Transform BuildColumn(Runtime runtime, Transform canvas, MenuButton[][] rows, out UIText title, out RectTransform menu, out GameButton? first)
    {
        first = null;
        float menuHeight = rows.Where(r => r.Length > 0).Sum(r => r.Max(b => b.Height) + RowGap) - RowGap;
        float width = 1600f;
        var body = UiKit.AboveBanner(runtime, canvas, "Menu Area");
        var column = UiKit.Rect(runtime, body.Transform, "Menu Column", new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(width, WalletHeight + TitleHeight + RowGap + menuHeight));
        column.FitInParent = true;
        title = UiKit.Text(runtime, column.Transform, "Title", "Slimeherd", 200, new Vector2(0.5f, 1f), new Vector2(0, -WalletHeight - TitleHeight / 2f),
            new Vector2(width, TitleHeight), Palette.Accent, TextAlignment.Center, outline: true);
        title.Object.AddComponent<Pulsate>().amount = 0.02f;
        menu = UiKit.Rect(runtime, column.Transform, "Menu", new Vector2(0.5f, 0f), new Vector2(0, menuHeight / 2f), new Vector2(width, menuHeight));
        float top = menuHeight / 2f;
        foreach (var row in rows)
        {
            if (row.Length == 0) continue;
            float height = row.Max(b => b.Height);
            float rowWidth = row.Sum(b => b.Width + ButtonGap) - ButtonGap;
            float x = -rowWidth / 2f;
            foreach (var b in row)
            {
                var button = UiKit.Button(runtime, menu.Transform, b.Name, b.Label, new Vector2(0.5f, 0.5f), new Vector2(x + b.Width / 2f, top - height / 2f),
                    new Vector2(b.Width, b.Height), b.OnClick, b.Font);
                first ??= button;
                x += b.Width + ButtonGap;
            }
            top -= height + RowGap;
        }
        return column.Transform;
    }
}
