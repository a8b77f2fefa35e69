using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The arena's result panel: the score, the reward line with the gem drawn inline, the continue
/// through a rewarded video, and the play-again and menu buttons, which pop up when the panel calls
/// <see cref="Flock.Uploaded"/> a moment after it shows.
/// </summary>
public static class ResultPanelBuilder
{
    public const int SortingOrder = 500;

    /// <summary>Seconds between the panel showing and its call of <see cref="Flock.Uploaded"/>.</summary>
    public const float UploadedAfter = 1.2f;

    public static void Build(Runtime runtime, Flock flock, ADS ads)
    {
        var art = UiArt.For(runtime);
        var canvas = UiKit.Canvas(runtime, "Result", SortingOrder);
        UiKit.Fill(runtime, canvas.Transform, "Shade", Palette.Shade);
        var card = UiKit.Panel(runtime, canvas.Transform, "Result Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 800));
        var c = card.Transform;
        var pop = c.Parent!.Object.AddComponent<Appearer>();
        UiKit.Text(runtime, c, "Heading", "The herd is gone!", 84, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(920, 110), Palette.Wall);
        flock.ResultScoreText = UiKit.Text(runtime, c, "Score", "Score: 0", 96, new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(920, 120), Palette.Ink);
        var gems = UiKit.Text(runtime, c, "Reward", "Reward: 0 <sprite=0>", 72, new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(920, 100), Palette.Ink);
        gems.SpriteSet = art.TextSprites;
        flock.GemsText = gems;
        UiKit.Button(runtime, c, "Continue", "Continue: watch a video", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(720, 120), flock.RewardAd, 50);
        flock.againButton = AppearingButton(runtime, c, "Again", "Play again", new Vector2(-210, -230),
            () => SceneChanger.Instance?.ChangeScene(runtime.Scenes.ActiveScene?.Name ?? MainScene.Name));
        flock.menuButton = AppearingButton(runtime, c, "Menu", "Menu", new Vector2(210, -230), () =>
        {
            ads.ShowInter();
            SceneChanger.Instance?.ChangeScene(StartScene.Name);
        });
        var events = canvas.Object.AddComponent<TimedEvent>();
        events.delay = 0f;
        events.onFire.Add(pop.Show);
        var uploaded = canvas.Object.AddComponent<TimedEvent>();
        uploaded.delay = UploadedAfter;
        uploaded.onFire.Add(flock.Send);
        uploaded.onFire.Add(NameEntryBuilder.Build(runtime, canvas.Object, c, flock).Begin); // asks for the name, then Uploaded
        flock.GameOverPanel = canvas.Object;
        canvas.Object.SetActive(false);
    }

    /// <summary>A button inside a wrapper that the appearer scales, so the button keeps its own scale for its hover.</summary>
    private static GameButton AppearingButton(Runtime runtime, Transform parent, string name, string label, Vector2 position, Action onClick)
    {
        var holder = UiKit.Rect(runtime, parent, name + " Holder", new Vector2(0.5f, 0.5f), position, new Vector2(380, 120));
        var appearer = holder.Object.AddComponent<Appearer>();
        var button = UiKit.Button(runtime, holder.Transform, name, label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 120), onClick, 54);
        button.appearer = appearer;
        return button;
    }
}
