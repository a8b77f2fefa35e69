using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The leaderboard screen: a panel with nine rows (a flag, the position and name, the score), the
/// next-page and quit buttons, and a hint that any other key starts a run.
/// </summary>
public static class LeaderboardScene
{
    public const string Name = "Leaderboard";
    public const int Rows = 9;

    /// <summary>Height of one row, which is also the columns' line height (canvas units).</summary>
    public const float RowHeight = 62f;

    private const float PanelWidth = 1280f;
    private const float ColumnsTop = 50f;
    private static readonly Vector2 FlagSize = new(64f, 44f);

    public static void Build(Runtime runtime)
    {
        MenuServices.Ensure(runtime);
        AudioSetup.Ensure(runtime, SoundBank.MenuTrack);
        AudioSetup.CreateMusicCue(runtime, SoundBank.MenuTrack);
        CreateCamera(runtime);
        OnlineServices.CreateScoreManager(runtime);
        var canvas = UiKit.Canvas(runtime, "Leaderboard", 10);
        var top = new Vector2(0.5f, 1f);
        UiKit.Text(runtime, canvas.Transform, "Title", "LEADERBOARD", 120, top, new Vector2(0, -95), new Vector2(1400, 140),
            Palette.ScoreText, TextAlignment.Center, outline: true);
        var panel = UiKit.Panel(runtime, canvas.Transform, "Board", new Vector2(0.5f, 0.5f), new Vector2(0, 30),
            new Vector2(PanelWidth, ColumnsTop * 2 + Rows * RowHeight));
        var view = canvas.Object.AddComponent<StarView>();
        OwnRowBand(runtime, panel);
        view.names = Column(runtime, panel.Transform, "Names", new Vector2(0f, 1f), new Vector2(190, -ColumnsTop), TextAlignment.TopLeft);
        view.scores = Column(runtime, panel.Transform, "Scores", new Vector2(1f, 1f), new Vector2(-80, -ColumnsTop), TextAlignment.TopRight);
        view.status = UiKit.Text(runtime, panel.Transform, "Status", "", 56, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 80),
            Palette.Wall, TextAlignment.Center);
        var flags = canvas.Object.AddComponent<FlagManager>();
        flags.flags = CreateFlags(runtime, panel.Transform);
        var bottom = new Vector2(0.5f, 0f);
        view.moreButton = UiKit.Button(runtime, canvas.Transform, "More", "NEXT PAGE", bottom, new Vector2(-330, 95), new Vector2(480, 120), view.LoadMore);
        view.quitButton = UiKit.Button(runtime, canvas.Transform, "Quit", "QUIT", bottom, new Vector2(330, 95), new Vector2(480, 120), view.Quit);
        UiKit.Text(runtime, canvas.Transform, "Hint", "PRESS ANY KEY TO PLAY", 44, bottom, new Vector2(0, 200), new Vector2(1200, 60),
            Palette.Accent, TextAlignment.Center, outline: true);
    }

    /// <summary>The band behind the player's own row, drawn under the columns; it follows the row it marks.</summary>
    private static void OwnRowBand(Runtime runtime, RectTransform panel)
    {
        var edge = UiKit.Image(runtime, panel.Transform, "Own Row", new Vector2(0.5f, 1f), new Vector2(0, -ColumnsTop), new Vector2(PanelWidth - 30, RowHeight),
            Palette.Ink, 18f);
        edge.RaycastTarget = false;
        var fill = UiKit.Fill(runtime, edge.Transform, "Fill", Palette.Accent, 5f, 14f);
        fill.RaycastTarget = false;
        PaletteSwatch.Attach(fill.Object, p => fill.Color = p.OwnRow);
        var you = UiKit.Text(runtime, edge.Transform, "You", "YOU", 32, new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(70, RowHeight),
            Palette.Ink, TextAlignment.Center);
        you.RaycastTarget = false;
        var marker = panel.Object.AddComponent<OwnRowMarker>();
        marker.band = edge.GetComponent<RectTransform>();
        marker.rowHeight = RowHeight;
        marker.firstRowTop = -ColumnsTop;
        edge.Object.SetActive(false);
    }

    private static void CreateCamera(Runtime runtime)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = 12f;
        camera.BackgroundColor = Palette.Background;
    }

    /// <summary>A text column as tall as the nine rows. Player names are shown as written, never read as tags.</summary>
    private static UIText Column(Runtime runtime, Transform panel, string name, Vector2 corner, Vector2 position, TextAlignment alignment)
    {
        var column = UiKit.Text(runtime, panel, name, "", RowHeight, corner, position, new Vector2(640, Rows * RowHeight),
            Palette.Ink, alignment);
        column.GetComponent<RectTransform>()!.Pivot = corner;
        column.RichText = false;
        return column;
    }

    /// <summary>One flag image a row, left of the names, each showing one cell of the flag atlas.</summary>
    private static UIImage[] CreateFlags(Runtime runtime, Transform panel)
    {
        var atlas = new Sprite(FlagAtlas.For(runtime));
        var flags = new UIImage[Rows];
        for (int row = 0; row < Rows; row++)
        {
            var y = -ColumnsTop - row * RowHeight - (RowHeight - FlagSize.Y) / 2f;
            var image = UiKit.Image(runtime, panel, $"Flag {row + 1}", new Vector2(0f, 1f), new Vector2(80 + FlagSize.X / 2f, y - FlagSize.Y / 2f),
                FlagSize, Color.White, 0f, atlas);
            image.PreserveAspect = false;
            image.RaycastTarget = false;
            image.UvRect = new RectF(0f, 0f, 1f / FlagAtlas.Cells, 1f / FlagAtlas.Cells);
            image.Enabled = false;
            flags[row] = image;
        }
        return flags;
    }
}
