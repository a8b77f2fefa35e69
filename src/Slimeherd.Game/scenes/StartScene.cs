using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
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
        var title = UiKit.Text(runtime, canvas.Transform, "Title", "Slimeherd", 200, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(1600, 260),
            Palette.Accent, TextAlignment.Center, outline: true);
        title.Object.AddComponent<Pulsate>().amount = 0.02f;
        var menu = UiKit.Rect(runtime, canvas.Transform, "Menu", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(700, 700));
        var m = menu.Transform;
        UiKit.Button(runtime, m, "Play", "Play", new Vector2(0.5f, 0.5f), new Vector2(0, 210), new Vector2(560, 150), start.Play, 84);
        UiKit.Button(runtime, m, "Shop", "Shop", new Vector2(0.5f, 0.5f), new Vector2(-225, 50), new Vector2(210, 120), start.ShowShop);
        UiKit.Button(runtime, m, "Daily", "Daily", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(210, 120),
            () => SceneChanger.Instance?.ChangeScene(DailyScene.Name));
        UiKit.Button(runtime, m, "Cave", "Cave", new Vector2(0.5f, 0.5f), new Vector2(225, 50), new Vector2(210, 120),
            () => SceneChanger.Instance?.ChangeScene(CaveScene.Name));
        if (runtime.Scenes.Exists(LeaderboardScene))
            UiKit.Button(runtime, m, "Leaderboard", "Leaderboard", new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(460, 120),
                () => Scenes.LeaderboardScene.OpenFrom(runtime, Name), 54);
        UiKit.Button(runtime, m, "Options", "Options", new Vector2(0.5f, 0.5f), new Vector2(-130, -230), new Vector2(250, 100),
            () => runtime.Find<OptionsView>()?.ToggleOptions(), 46);
        UiKit.Button(runtime, m, "Quit", "Quit", new Vector2(0.5f, 0.5f), new Vector2(130, -230), new Vector2(250, 100), start.Quit, 46);
        var wallet = UiKit.Wallet(runtime, canvas.Transform, "Wallet", new Vector2(1f, 1f), new Vector2(-215, -90), art);

        start.GemsWalletText = wallet;
        start.Tohide = new[] { title.Object, menu.Object, wallet.Transform.Parent!.Object };
        start.ShopPanel = ShopPanelBuilder.Build(runtime, canvas.Transform, start).Object;
    }
}
