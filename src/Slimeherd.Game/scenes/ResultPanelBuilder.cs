using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The arena's result panel: on the left the score, the reward line with the gem drawn inline, the
/// continue through a rewarded video and the play-again and menu buttons; on the right the leaderboard
/// part (the name and the rank line). The buttons pop up as soon as the panel has popped in, when it
/// calls <see cref="Flock.Uploaded"/> through the name entry.
/// </summary>
public static class ResultPanelBuilder
{
    public const int SortingOrder = 500;

    /// <summary>Seconds between the panel showing and its call of <see cref="Flock.Uploaded"/>: the panel's pop-in and a breath.</summary>
    public const float UploadedAfter = 0.5f;

    public static readonly Vector2 CardSize = new(1600, 860);

    /// <summary>Centre of the left column (the run) and of the right one (the leaderboard) on the card.</summary>
    public const float LeftColumn = -400f;
    public const float RightColumn = 390f;

    public static void Build(Runtime runtime, Flock flock, ADS ads)
    {
        var art = UiArt.For(runtime);
        var canvas = UiKit.Canvas(runtime, "Result", SortingOrder);
        UiKit.Fill(runtime, canvas.Transform, "Shade", Palette.Shade);
        var card = UiKit.Panel(runtime, canvas.Transform, "Result Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var c = card.Transform;
        var pop = c.Parent!.Object.AddComponent<Appearer>();
        var middle = new Vector2(0.5f, 0.5f);
        UiKit.Text(runtime, c, "Heading", "The herd is gone!", 84, middle, new Vector2(0, 345), new Vector2(1400, 110), Palette.Wall);
        flock.ResultScoreText = UiKit.Text(runtime, c, "Score", "Score: 0", 92, middle, new Vector2(LeftColumn, 200), new Vector2(720, 116), Palette.Ink);
        var gems = UiKit.Text(runtime, c, "Reward", "Reward: 0 <sprite=0>", 68, middle, new Vector2(LeftColumn, 92), new Vector2(720, 96), Palette.Ink);
        gems.SpriteSet = art.TextSprites;
        flock.GemsText = gems;
        UiKit.Button(runtime, c, "Continue", "Continue: watch a video", middle, new Vector2(LeftColumn, -40), new Vector2(680, 116), flock.RewardAd, 48);
        flock.againButton = AppearingButton(runtime, c, "Again", "Play again", new Vector2(LeftColumn - 180, -205),
            () => SceneChanger.Instance?.ChangeScene(runtime.Scenes.ActiveScene?.Name ?? MainScene.Name));
        flock.menuButton = AppearingButton(runtime, c, "Menu", "Menu", new Vector2(LeftColumn + 180, -205), () =>
        {
            ads.ShowInter();
            SceneChanger.Instance?.ChangeScene(StartScene.Name);
        });
        var entry = NameEntryBuilder.Build(runtime, canvas.Object, c, flock, new Vector2(RightColumn, -20));
        var events = canvas.Object.AddComponent<TimedEvent>();
        events.delay = 0f;
        events.onFire.Add(pop.Show);
        var uploaded = canvas.Object.AddComponent<TimedEvent>();
        uploaded.delay = UploadedAfter;
        uploaded.onFire.Add(flock.Send);
        uploaded.onFire.Add(entry.Begin); // the buttons, then the name
        flock.GameOverPanel = canvas.Object;
        canvas.Object.SetActive(false);
    }

    /// <summary>A button inside a wrapper that the appearer scales, so the button keeps its own scale for its hover.</summary>
    private static GameButton AppearingButton(Runtime runtime, Transform parent, string name, string label, Vector2 position, Action onClick)
    {
        var size = new Vector2(330, 116);
        var holder = UiKit.Rect(runtime, parent, name + " Holder", new Vector2(0.5f, 0.5f), position, size);
        var appearer = holder.Object.AddComponent<Appearer>();
        var button = UiKit.Button(runtime, holder.Transform, name, label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, onClick, 52);
        button.appearer = appearer;
        return button;
    }
}
