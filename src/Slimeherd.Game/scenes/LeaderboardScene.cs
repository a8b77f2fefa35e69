using System.Numerics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Rendering;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Content;

namespace Slimeherd.Game.Scenes;

/// <summary>
/// The leaderboard screen: the arena, cave, today's and yesterday's daily board tabs, a panel with nine rows (a flag, the position
/// and name, the score, each one line that shrinks to its column), the next-page and quit buttons, and a
/// hint that any other key starts a run.
/// </summary>
public static class LeaderboardScene
{
    public const string Name = "Leaderboard";
    public const int Rows = StarView.Rows;

    /// <summary>Height of one row (canvas units).</summary>
    public const float RowHeight = 62f;

    private const float PanelWidth = 1280f;
    private const float ColumnsTop = 50f;
    private const float NameColumnLeft = 190f;
    private const float NameColumnWidth = 700f;
    private const float ScoreColumnWidth = 330f;
    private static readonly Vector2 FlagSize = new(64f, 44f);
    private static readonly Vector2 MarkSize = new(52f, 52f);

    private const string BackKey = "Leaderboard.back";

    /// <summary>Opens the screen from <paramref name="from"/>: its Escape and its quit button then go back there.</summary>
    public static void OpenFrom(Runtime runtime, string from)
    {
        runtime.HostData[BackKey] = from;
        SceneChanger.Instance?.ChangeScene(Name);
    }

    public static void Build(Runtime runtime)
    {
        MenuServices.Ensure(runtime);
        AudioSetup.Ensure(runtime, SoundBank.MenuTrack);
        AudioSetup.CreateMusicCue(runtime, SoundBank.MenuTrack);
        CreateCamera(runtime);
        OnlineServices.CreateScoreManager(runtime);
        var canvas = UiKit.Canvas(runtime, "Leaderboard", 10);
        var screen = UiKit.Screen(runtime, canvas.Transform, "Leaderboard Screen").Transform;
        var top = new Vector2(0.5f, 1f);
        UiKit.Text(runtime, screen, "Title", "LEADERBOARD", 110, top, new Vector2(0, -80), new Vector2(1400, 130),
            Palette.ScoreText, TextAlignment.Center, outline: true);
        var panel = UiKit.Panel(runtime, screen, "Board", new Vector2(0.5f, 0.5f), new Vector2(0, 10),
            new Vector2(PanelWidth, ColumnsTop * 2 + Rows * RowHeight));
        var view = canvas.Object.AddComponent<StarView>();
        if (runtime.HostData.Remove(BackKey, out var back) && back is string scene) view.backScene = scene;
        OwnRowBand(runtime, panel);
        view.rowNames = new UIText[Rows];
        view.rowScores = new UIText[Rows];
        view.rowWatch = new GameButton[Rows];
        view.rowContinued = new UIImage[Rows];
        var art = UiArt.For(runtime);
        for (int row = 0; row < Rows; row++)
        {
            float y = -ColumnsTop - row * RowHeight;
            view.rowNames[row] = Cell(runtime, panel.Transform, $"Name {row + 1}", new Vector2(0f, 1f), new Vector2(NameColumnLeft, y), NameColumnWidth, TextAlignment.Left);
            view.rowScores[row] = Cell(runtime, panel.Transform, $"Score {row + 1}", new Vector2(1f, 1f), new Vector2(-80, y), ScoreColumnWidth, TextAlignment.Right);
            int shown = row;
            view.rowWatch[row] = Mark(runtime, panel.Transform, $"Verified {row + 1}", art.VerifiedMark, new Vector2(1f, 1f), new Vector2(-42, y - RowHeight / 2f),
                MarkSize, () => view.Watch(shown));
            view.rowContinued[row] = UiKit.Image(runtime, panel.Transform, $"Continued {row + 1}", new Vector2(0f, 1f), new Vector2(167, y - RowHeight / 2f),
                new Vector2(44, 44), Color.White, 0f, art.ContinueMark);
            view.rowContinued[row].RaycastTarget = false;
            view.rowContinued[row].Enabled = false;
        }
        // The band behind the player's own row marks it; its letters stay dark on it as on the others.
        view.rowColor = Palette.Ink;
        view.status = UiKit.Text(runtime, panel.Transform, "Status", "", 56, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 80),
            Palette.Wall, TextAlignment.Center);
        var flags = canvas.Object.AddComponent<FlagManager>();
        flags.flags = CreateFlags(runtime, panel.Transform);
        var today = DailyRun.Today(runtime);
        view.boards = new[] { OnlineServices.GameName, CaveScene.BoardName, DailyRun.BoardName(today), DailyRun.BoardName(today.AddDays(-1)) };
        view.boardTabs = new[]
        {
            UiKit.Button(runtime, screen, "Arena Board", "ARENA", top, new Vector2(-450, -200), new Vector2(280, 84), () => view.ShowBoard(0), 44),
            UiKit.Button(runtime, screen, "Cave Board", "CAVE", top, new Vector2(-150, -200), new Vector2(280, 84), () => view.ShowBoard(1), 44),
            UiKit.Button(runtime, screen, "Daily Board", "DAILY", top, new Vector2(150, -200), new Vector2(280, 84), () => view.ShowBoard(2), 44),
            UiKit.Button(runtime, screen, "Yesterday Board", "YESTERDAY", top, new Vector2(450, -200), new Vector2(280, 84), () => view.ShowBoard(3), 40),
        };
        view.tabColor = Palette.PanelEdge;
        view.activeTabColor = Color.White;
        var bottom = new Vector2(0.5f, 0f);
        view.moreButton = UiKit.Button(runtime, screen, "More", "NEXT PAGE", bottom, new Vector2(-330, 80), new Vector2(480, 110), view.LoadMore);
        view.quitButton = UiKit.Button(runtime, screen, "Quit", "QUIT", bottom, new Vector2(330, 80), new Vector2(480, 110), view.Quit);
        view.hint = UiKit.Text(runtime, screen, "Hint", "ANY KEY OR START TO PLAY  ·  TAB OR Y: ARENA / CAVE / DAILY / YESTERDAY", 38, bottom, new Vector2(0, 178),
            new Vector2(1500, 54), Palette.Accent, TextAlignment.Center, outline: true);
        view.hintPrompt = ControlPrompts.Leaderboard;
    }

    /// <summary>A picture that is a button: it grows and takes the hover colour under the pointer or the focus, as the menu buttons do.</summary>
    private static GameButton Mark(Runtime runtime, Transform parent, string name, Sprite picture, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var image = UiKit.Image(runtime, parent, name, anchor, position, size, Color.White, 0f, picture);
        var feel = image.Object.AddComponent<GameButton>();
        feel.bg = image;
        feel.normalColor = Color.White;
        feel.hoverColor = Palette.ButtonHover;
        image.Object.AddComponent<UIButton>().OnClick.Add(onClick);
        image.Object.SetActive(false);
        return feel;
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

    /// <summary>One line of one row, drawn smaller when too wide for its column. Player names are shown as written, never read as tags.</summary>
    private static UIText Cell(Runtime runtime, Transform panel, string name, Vector2 corner, Vector2 position, float width, TextAlignment alignment)
    {
        var cell = UiKit.Text(runtime, panel, name, "", RowHeight * 0.9f, corner, position, new Vector2(width, RowHeight), Palette.Ink, alignment);
        cell.GetComponent<RectTransform>()!.Pivot = corner;
        cell.RichText = false;
        cell.ShrinkToFit = true;
        return cell;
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
