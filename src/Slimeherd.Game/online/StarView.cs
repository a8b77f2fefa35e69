using System.Globalization;
using System.Numerics;
using System.Text;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.UI;
using Slimeherd.Game.Scenes;

namespace Slimeherd.Game;

/// <summary>
/// The leaderboard screen: one page in nine rows (a flag, the position and name, the score), the boards
/// of the arena and the cave to switch between, the next-page and quit buttons, and any other key,
/// click, touch or the pad's A or Start to start a run. Reached from the start menu, Escape and the
/// quit button (then "BACK") return to it; reached otherwise they quit. Keys that work the screen
/// (the arrows, Enter on a focused button, Tab to switch boards) start nothing. A row whose score the
/// server verified has a tick mark that plays its run (click it, or focus it and press Enter or A), and a
/// run that used a continue has a mark of its own. The texts, pages and flags come from the leaderboard
/// client; this screen only drives it.
/// </summary>
public sealed class StarView : Behaviour, IEscapePanel
{
    public const string RunScene = "Main";
    public const float TransitionDelay = 1f;
    public const int Rows = 9;

    /// <summary>A longer name is cut (and then drawn smaller if it is still too wide for its column).</summary>
    public const int MaxNameCharacters = 16;

    private static readonly (int Slot, float Volume)[] StartSounds = { (2, 0.713f), (1, 0.081f), (15, 1.0f), (20, 0.251f), (24, 0.332f) };

    public const string LoadingText = "LOADING...";
    public const string NoScoresText = "NO SCORES YET: BE THE FIRST!";
    public const string NoMoreScoresText = "NO MORE SCORES";
    public const string UnreachableText = "THE LEADERBOARD CAN'T BE REACHED";
    public const string BackLabel = "BACK";
    /// <summary>The hint over a tick with the default keys and no pad (<see cref="ControlPrompts.Watch"/> writes it).</summary>
    public const string WatchHint = "ENTER OR CLICK: WATCH THIS VERIFIED RUN";
    public const string DailyWatchHint = "ENTER OR CLICK: WATCH  ·  G OR X: RACE THIS RUN AS YOUR GHOST";
    public const string GhostPickedText = "YOUR GHOST TODAY: THIS RUN. RACE IT IN THE DAILY RUN";
    public const string GhostNotKeptText = "THE GHOST CAN'T BE KEPT";
    public const float WatchMessageSeconds = 3f;

    /// <summary>The position-and-name text and the score text of each row, top to bottom.</summary>
    public UIText[] rowNames = Array.Empty<UIText>();
    public UIText[] rowScores = Array.Empty<UIText>();
    public Color rowColor = Color.White;

    // Says why the board is empty, so an empty board never looks broken.
    public UIText? status;
    public GameButton? moreButton;
    public GameButton? quitButton;

    /// <summary>Each row's mark of a verified score, a button that plays the row's run; and its mark of a run that used a continue.</summary>
    public GameButton[] rowWatch = Array.Empty<GameButton>();
    public UIImage[] rowContinued = Array.Empty<UIImage>();

    /// <summary>The line of hints under the board; it also says how fetching a run to watch goes.</summary>
    public UIText? hint;

    /// <summary>The boards that can be shown (game names on the server) and their tab buttons, in the same order.</summary>
    public string[] boards = Array.Empty<string>();
    public GameButton[] boardTabs = Array.Empty<GameButton>();
    public Color tabColor = Color.White;
    public Color activeTabColor = Color.White;

    /// <summary>Where Escape and the quit button go back to; empty: they quit the game.</summary>
    public string backScene = "";

    private readonly HashSet<int> touchesLastFrame = new();
    private int page;
    private int board;
    private bool canTransition;
    private string hintText = "";

    /// <summary>Writes the screen's own hint from the bindings in force (the scene's text is kept when there is none).</summary>
    public Func<Controls, string>? hintPrompt;
    private string watchMessage = "";
    private bool fetching;

    public int Page => page;

    public int Board => board;

    public bool CanTransition => canTransition;

    public bool TakesEscape => canTransition;

    public int EscapeOrder => MenuKeys.OrderOf(Object);

    public override void Awake() => MenuKeys.Listen(Runtime, this);

    public override void OnDestroy() => MenuKeys.StopListening(Runtime, this);

    public override void Start()
    {
        Runtime.Screen.CursorVisible = true;
        AudioManager.Instance?.Highpass(false);
        if (backScene.Length > 0 && quitButton?.text != null) quitButton.text.Text = BackLabel;
        if (ScoreManager.Instance is { } client && Array.IndexOf(boards, client.gameName) is var shown and >= 0) board = shown;
        hintText = hint?.Text ?? "";
        ShowTabs();
        ScoreManager.Instance?.LoadLeaderBoards(page);
        Invoke(nameof(EnableTransition), TransitionDelay);
    }

    public override void Update()
    {
        var client = ScoreManager.Instance;
        ShowRows(client);
        ShowHint();
        if (status != null) status.Text = StatusText(client);
        if (MenuKeys.EscapePressedFor(Runtime, this))
        {
            Quit();
            return;
        }
        if (SwitchPressed())
        {
            SwitchBoard();
            return;
        }
        if (GhostPressed() && HoveredTick() is int row)
        {
            PickGhost(row);
            return;
        }
        if (StartPressed() && canTransition) StartRun();
    }

    public void LoadMore()
    {
        page++;
        if (ScoreManager.Instance is not { } client) return;
        if (client.endReached) page = 0;
        client.LoadLeaderBoards(page);
    }

    /// <summary>The quit button and Escape: back to the screen that opened this one, or out of the game.</summary>
    public void Quit()
    {
        if (backScene.Length > 0)
        {
            canTransition = false;
            SceneChanger.Instance?.ChangeScene(backScene);
        }
        else Runtime.Quit();
    }

    public void EnableTransition() => canTransition = true;

    /// <summary>Plays the run behind row <paramref name="row"/> of the page, when its score is verified: its replay is fetched and handed to the host.</summary>
    public void Watch(int row)
    {
        if (fetching || ScoreManager.Instance is not { } client || row < 0 || row >= client.PageRows.Count || !client.PageRows[row].Verified) return;
        fetching = true;
        StartRoutine(ReplayWatch.Fetch(Runtime, client.gameName, client.PageRows[row].Run, null, SayWatch));
    }

    /// <summary>
    /// On a day's board, makes the run behind row <paramref name="row"/> the ghost to race in that day's run: its
    /// replay is fetched and kept in the replays folder.
    /// </summary>
    public void PickGhost(int row)
    {
        if (fetching || ScoreManager.Instance is not { } client || row < 0 || row >= client.PageRows.Count || !client.PageRows[row].Verified) return;
        if (!DailyRun.TryReadDay(client.gameName, out var day)) return;
        fetching = true;
        long run = client.PageRows[row].Run;
        StartRoutine(ReplayWatch.Fetch(Runtime, client.gameName, run, null, SayWatch, replay =>
        {
            bool kept = DailyGhosts.KeepPicked(Runtime, replay, day);
            if (kept) Log.Info($"leaderboard: the ghost of {DailyRun.BoardName(day)} is now run {run} (score {replay.Claim.Score})");
            SayWatch(kept ? GhostPickedText : GhostNotKeptText);
        }));
    }

    /// <summary>The row whose tick the pointer or the focus is on.</summary>
    private int? HoveredTick()
    {
        for (int i = 0; i < rowWatch.Length; i++)
            if (rowWatch[i].IsHovered() && rowWatch[i].Object.ActiveInHierarchy) return i;
        return null;
    }

    private bool OnDailyBoard => ScoreManager.Instance is { } client && DailyRun.TryReadDay(client.gameName, out _);

    /// <summary>G, or the pad's X.</summary>
    private bool GhostPressed() => Input.GetKeyDown(Key.G) || InputMagic.Instance.TryToGetKeyDown(InputMagic.Instance.padX);

    private void SayWatch(string message)
    {
        fetching = message == ReplayWatch.LoadingText;
        watchMessage = message;
        CancelInvoke(nameof(ClearWatchMessage));
        if (message.Length > 0 && !fetching) Invoke(nameof(ClearWatchMessage), WatchMessageSeconds);
    }

    public void ClearWatchMessage() => watchMessage = "";

    /// <summary>The hint line: how fetching a run goes, what a focused tick does, or the screen's own hints.</summary>
    private void ShowHint()
    {
        if (hint == null) return;
        if (watchMessage.Length > 0)
        {
            hint.Text = watchMessage;
            return;
        }
        var controls = Controls.Of(Runtime);
        hint.Text = HoveredTick() != null
            ? (OnDailyBoard ? ControlPrompts.DailyWatch(controls) : ControlPrompts.Watch(controls))
            : hintPrompt?.Invoke(controls) ?? hintText;
    }

    /// <summary>Shows the board at <paramref name="index"/> of <see cref="boards"/> from its first page.</summary>
    public void ShowBoard(int index)
    {
        if (index < 0 || index >= boards.Length || ScoreManager.Instance is not { } client) return;
        board = index;
        page = 0;
        client.gameName = boards[index];
        client.LoadLeaderBoards(0);
        ShowTabs();
    }

    public void SwitchBoard()
    {
        if (boards.Length > 1) ShowBoard((board + 1) % boards.Length);
    }

    /// <summary>The text of a row's name: one line of at most <see cref="MaxNameCharacters"/> characters, control characters as spaces.</summary>
    public static string RowName(int position, string name)
    {
        var line = new StringBuilder(name.Length);
        foreach (char c in name)
            line.Append(char.IsControl(c) || char.IsSurrogate(c) ? ' ' : c);
        string flat = line.ToString().Trim();
        if (flat.Length > MaxNameCharacters) flat = flat[..(MaxNameCharacters - 1)].TrimEnd() + "…";
        return position.ToString(CultureInfo.InvariantCulture) + ". " + flat;
    }

    private void ShowRows(ScoreManager? client)
    {
        var rows = client?.PageRows;
        for (int i = 0; i < rowNames.Length; i++)
        {
            bool shown = rows != null && i < rows.Count;
            var row = shown ? rows![i] : null;
            rowNames[i].Text = row != null ? RowName(row.Position, row.Name) : "";
            rowNames[i].Color = rowColor;
            if (i < rowWatch.Length && rowWatch[i].Object.ActiveSelf != (row?.Verified == true)) rowWatch[i].Object.SetActive(row?.Verified == true);
            if (i < rowContinued.Length) rowContinued[i].Enabled = row?.Continues > 0;
            if (i >= rowScores.Length) continue;
            rowScores[i].Text = row != null ? Flock.FormatScore(row.Score) : "";
            rowScores[i].Color = rowColor;
        }
    }

    private void ShowTabs()
    {
        for (int i = 0; i < boardTabs.Length; i++)
        {
            var tab = boardTabs[i];
            tab.normalColor = i == board ? activeTabColor : tabColor;
            if (!tab.IsHovered() && tab.bg != null) tab.bg.Color = tab.normalColor;
            if (!tab.IsHovered() && tab.text != null) tab.text.Color = tab.normalColor;
        }
    }

    /// <summary>One press starts one run: the screen stops listening once the change has begun.</summary>
    private void StartRun()
    {
        canTransition = false;
        if (AudioManager.Instance is { } audio)
            foreach (var (slot, volume) in StartSounds) audio.PlayEffectAt(slot, Vector3.Zero, volume);
        SceneChanger.Instance?.ChangeScene(RunSceneOfBoard());
    }

    /// <summary>The run the board on show is for: the cave's board starts a cave, a day's board the day's run, any other the arena.</summary>
    private string RunSceneOfBoard()
    {
        string shown = ScoreManager.Instance?.gameName ?? "";
        if (shown == CaveScene.BoardName) return CaveScene.Name;
        return DailyRun.TryReadDay(shown, out _) ? DailyScene.Name : RunScene;
    }

    /// <summary>The board tab key or button (Tab, the pad's Y).</summary>
    private bool SwitchPressed() => Controls.Of(Runtime).Pressed(ControlAction.BoardTab);

    /// <summary>
    /// A key, click, touch or pad press that means "play": not one that works this screen (the menu keys,
    /// the board tab, back and fullscreen keys, confirm or the pad's A on a focused button, a click on a button).
    /// The pause button (the pad's Start) plays too.
    /// </summary>
    private bool StartPressed()
    {
        var controls = Controls.Of(Runtime);
        if (controls.PadPressed(ControlAction.Pause)) return true;
        bool focused = Runtime.Events.Selected != null;
        if (controls.PadPressed(ControlAction.Confirm) && !focused) return true;
        if (TouchBegan()) return true;
        foreach (var key in Input.KeysPressed)
            if (StartsRun(controls, key, focused)) return true;
        bool clicked = Input.GetPointerDown(0) || Input.GetPointerDown(1) || Input.GetPointerDown(2);
        return clicked && !PointerOnControl();
    }

    private static readonly ControlAction[] ScreenActions =
    {
        ControlAction.MenuUp, ControlAction.MenuDown, ControlAction.MenuLeft, ControlAction.MenuRight,
        ControlAction.BoardTab, ControlAction.Back, ControlAction.Fullscreen,
    };

    private static bool StartsRun(Controls controls, Key key, bool focused)
    {
        if (key is Key.LeftAlt or Key.RightAlt) return false;
        if (ScreenActions.Any(action => controls.IsKeyOf(action, key))) return false;
        return !controls.IsKeyOf(ControlAction.Confirm, key) || !focused;
    }

    /// <summary>Whether the pointer is over a button (its click is the button's).</summary>
    private bool PointerOnControl() => OnControl(Runtime.Events.Hovered);

    private static bool OnControl(SceneObject? element)
    {
        for (var t = element?.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<UIButton>() != null) return true;
        return false;
    }

    /// <summary>Whether a finger that was not on the screen last frame is on it now, and not on a button (its tap is the button's).</summary>
    private bool TouchBegan()
    {
        bool began = false;
        foreach (var touch in Input.Touches)
            if (!touchesLastFrame.Contains(touch.Id) && !OnControl(Runtime.Events.Raycast(touch.Position))) began = true;
        touchesLastFrame.Clear();
        foreach (var touch in Input.Touches) touchesLastFrame.Add(touch.Id);
        return began;
    }

    /// <summary>Nothing while the board shows rows; otherwise whether a page is coming, failed, or had no rows.</summary>
    private string StatusText(ScoreManager? client)
    {
        if (client == null) return UnreachableText;
        if (client.PageRows.Count > 0) return "";
        if (client.IsLoadingPage) return LoadingText;
        if (client.LastPageFailed) return UnreachableText;
        return page == 0 ? NoScoresText : NoMoreScoresText;
    }
}
