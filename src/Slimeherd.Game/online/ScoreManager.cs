using System.Collections;
using System.Globalization;
using System.Text;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// The client of the game's online leaderboard and the keeper of the player's leaderboard name and best
/// score. It saves scores, loads pages (turned into display texts, with a flag per row) and asks for the
/// player's rank, each as a routine that waits for its request without blocking a frame. A failed request
/// leaves the texts as they were, or puts the error text into <see cref="leaderBoardString"/>, and writes
/// a log line. A submitted run is kept in <see cref="UnsentSaves"/> first and sent by the
/// <see cref="SaveSender"/>, so a run the server does not get now reaches it later.
/// </summary>
public sealed class ScoreManager : Behaviour
{
    public const string PlayerNameKey = "PlayerName";
    public const string HiScoreKey = "HiScore";
    public const string CheckNumberKey = "CheckNumber";
    public const string SaveScorePath = "/leaderboards/save-score.php?str=";

    /// <summary>Where a save is posted, its fields in a form body: a save changes the board, so it is no GET a web page could fire.</summary>
    public const string SaveFormPath = "/leaderboards/save-score.php";

    public const string FormType = "application/x-www-form-urlencoded";
    public const string LoadScoresPath = "/leaderboards/load-scores.php?p=";
    public const string GetRankPath = "/leaderboards/get-rank.php?score=";
    public const string OwnRowColour = "#FF9F1C";

    /// <summary>A page with fewer rows than this is the last one.</summary>
    public const int FullPageRows = 9;

    public const int DotsWidth = 22;
    public const int MaxNameLength = 10;
    public const float UploadingDoneDelay = 0.75f;

    /// <summary>Where the last submitted run stands, as the result panel tells it.</summary>
    public enum SaveState
    {
        None,
        Sending,
        Sent,
        /// <summary>Not sent yet; kept and tried again later.</summary>
        Kept,
        Refused,
    }

    /// <summary>Where the player's rank stands.</summary>
    public enum RankState
    {
        None,
        Loading,
        Known,
        Failed,
    }

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Names this game on the leaderboard server; sent with every request.</summary>
    public string gameName = "";

    /// <summary>Run 0.75 s after a save has completed, whether it succeeded or not.</summary>
    public Action? onUploaded;

    public string leaderBoardString = "";
    public string localScoreString = "";
    public string leaderBoardPositionsString = "";

    /// <summary>Which row of the page shown is the player's own (0 the top one), or -1 when none is.</summary>
    public int ownPageRow = -1;
    public string leaderBoardScoresString = "";
    public bool endReached;
    public string? personalBestPos;
    public string? personalBestScore;

    /// <summary>
    /// One row of the last page as a screen shows it. <paramref name="Run"/> is the id of the verified run
    /// behind the score (0 when it is not verified), whose replay can be watched; it used <paramref name="Continues"/> continues.
    /// </summary>
    public sealed record PageRow(int Position, string Name, long Score, bool Own, string Locale, long Run = 0, int Continues = 0)
    {
        public bool Verified => Run > 0;
    }

    private readonly List<WebRequest> waiting = new();
    private readonly List<PageRow> pageRows = new();
    private string playerName = "";
    private int check;
    private long score;
    private int wave;
    private int localRank = -1;
    private int pagesUnderWay;
    private long lastSave;
    private RankState rankState;
    private CustomCertificateHandler? certHandler;

    /// <summary>Whether a page request is still waiting for its answer.</summary>
    public bool IsLoadingPage => pagesUnderWay > 0;

    /// <summary>Whether the last page that came back could not be shown: the request failed, or the answer was no page.</summary>
    public bool LastPageFailed { get; private set; }

    public static ScoreManager? Instance => Runtime.Current?.Services.Get<ScoreManager>();

    /// <summary>The save-score address of the configured server (the server address comes from the settings).</summary>
    public string webURL => (LeaderboardAddress.Get(Runtime) ?? "") + SaveScorePath;

    public RankState Rank => rankState;

    /// <summary>The rows of the last page that came back, in display order (the rows before a bad one, if one was bad).</summary>
    public IReadOnlyList<PageRow> PageRows => pageRows;

    /// <summary>Where the run submitted last stands (None before any).</summary>
    public SaveState LastSave => lastSave == 0 ? SaveState.None : SenderOutcome(lastSave) switch
    {
        SaveSender.Outcome.Sent => SaveState.Sent,
        SaveSender.Outcome.Kept => SaveState.Kept,
        SaveSender.Outcome.Refused => SaveState.Refused,
        _ => SaveState.Sending,
    };

    /// <summary>The name the last run went (or goes) under.</summary>
    public string PlayerName => playerName;

    /// <summary>This installation's device identifier, made on first use.</summary>
    private string DeviceId => DeviceIdentity.Get(Settings, Log);

    public override void Awake()
    {
        if (!Runtime.Services.Register(this)) return;
        LoadPrefs();
        certHandler = new CustomCertificateHandler();
    }

    public override void OnDestroy() => AbortWaitingRequests();

    public void LoadLeaderBoards(int p) => StartRoutine(LoadPage(p));

    /// <summary>Asks for the rank of the score (the stored best, or the run just submitted); nothing is sent without a score.</summary>
    public void FindPlayerRank()
    {
        if (score < 1) return;
        rankState = RankState.Loading;
        StartRoutine(LoadRank());
    }

    /// <summary>
    /// Saves a finished run: its name, score and level are kept (so the rank asked for next is this run's),
    /// written to the unsent saves and sent to the server, which keeps each player's best row itself. The
    /// stored best score is only replaced by a better one: a worse run must not lose the best.
    /// </summary>
    public void SubmitScore(string name, int scoreSub, int levelSub)
    {
        playerName = name ?? "";
        score = scoreSub;
        wave = levelSub;
        SavePrefs();
        var save = new UnsentSave { name = playerName, pid = DeviceId, level = wave, score = score, check = check, game = gameName };
        // The run's replay goes after the save, for a server that checks runs.
        RunUpload.Attach(Runtime, save);
        lastSave = SaveSender.For(Runtime).Keep(save);
        StartRoutine(SaveRun(lastSave));
    }

    /// <summary>
    /// The run submitted last goes under <paramref name="name"/> instead: a run not sent yet just changes
    /// its name, one already sent (or going) is sent again under the new name.
    /// </summary>
    public void SendUnderNewName(string name)
    {
        if (lastSave == 0 || name == playerName) return;
        if (SaveSender.For(Runtime).Rename(lastSave, name))
        {
            playerName = name;
            SavePrefs();
            StartRoutine(SaveRun(lastSave));
            return;
        }
        SubmitScore(name, (int)Math.Min(score, int.MaxValue), wave);
    }

    public void UploadingDone() => onUploaded?.Invoke();

    public string FormatLeaderboardRow(int pos, string nam, long sco, string pid)
    {
        bool own = IsOwnRow(pos, nam, pid);
        var row = new StringBuilder();
        if (own) row.Append("<color=").Append(OwnRowColour).Append('>');
        row.Append(pos > 0 ? pos.ToString(Invariant) : "?").Append('.').Append(nam);
        if (nam.Length < DotsWidth) row.Append('.', DotsWidth - nam.Length);
        row.Append(sco.ToString("D10", Invariant)).Append('\n');
        if (own) row.Append("</color>");
        return row.ToString();
    }

    /// <summary>A row of this player on this device: the same name, a real position and this device's identifier.</summary>
    private bool IsOwnRow(int pos, string nam, string pid) => nam == playerName && pos >= 1 && pid == DeviceId;

    /// <summary>Upper case, without ";", ",", ":" and spaces, at most 10 characters.</summary>
    public static string FixPlayerName(string str)
    {
        var kept = new StringBuilder(str.Length);
        foreach (char c in str.ToUpperInvariant())
            if (c is not (';' or ',' or ':' or ' ')) kept.Append(c);
        return kept.Length > MaxNameLength ? kept.ToString(0, MaxNameLength) : kept.ToString();
    }

    public string GetRank() => localRank <= 0
        ? "LOADING RANK..."
        : $"YOU RANKED <color={OwnRowColour}>#{localRank.ToString(Invariant)}</color>";

    public void LoadPrefs()
    {
        if (Settings.HasKey(PlayerNameKey)) playerName = FixPlayerName(Settings.GetString(PlayerNameKey));
        if (!Settings.HasKey(HiScoreKey)) return;
        string stored = Settings.GetString(HiScoreKey);
        if (long.TryParse(stored, NumberStyles.AllowLeadingSign, Invariant, out long best)) score = best;
        else Log.Warn($"the stored best score '{Shorten(stored)}' is not a whole number; it is ignored");
        check = Settings.GetInt(CheckNumberKey, 0);
    }

    /// <summary>Stores the name and the score, unless a better best score is stored already.</summary>
    public void SavePrefs()
    {
        Settings.SetString(PlayerNameKey, playerName);
        string stored = Settings.GetString(HiScoreKey);
        bool keepStored = long.TryParse(stored, NumberStyles.AllowLeadingSign, Invariant, out long best) && best > score;
        if (!keepStored) Settings.SetString(HiScoreKey, score.ToString(Invariant));
    }

    /// <summary>
    /// Clears the game's stored settings of every kind, then forgets the best score and the name. The
    /// device identifier, its secret and the server address are the installation's, not the player's, and stay.
    /// </summary>
    public void ResetScores()
    {
        string id = DeviceId;
        string secret = DeviceSecret.Get(Settings, Log);
        string address = Settings.GetString(LeaderboardAddress.SettingsKey);
        Settings.DeleteAll();
        Settings.SetString(DeviceIdentity.SettingsKey, id);
        Settings.SetString(DeviceSecret.SettingsKey, secret);
        if (address.Length > 0) Settings.SetString(LeaderboardAddress.SettingsKey, address);
        score = 0;
        playerName = "";
    }

    /// <summary>Stops every page, rank and save routine that is still waiting, and its request.</summary>
    public void CancelLeaderboards()
    {
        StopAllRoutines();
        AbortWaitingRequests();
        pagesUnderWay = 0;
        // A run under way stays kept and goes on a later try.
        SaveSender.Instance?.AbortInFlight();
    }

    private IEnumerator LoadPage(int p)
    {
        FlagManager.Instance?.HideAllFlags();
        var request = Send(LoadScoresPath + Number(p) + "&game=" + Encode(gameName));
        pagesUnderWay++;
        yield return request;
        pagesUnderWay--;
        waiting.Remove(request);
        LastPageFailed = request.Failed;
        if (!request.Failed) SaveSender.Instance?.ServerAnswered();
        if (request.Failed)
        {
            leaderBoardString = request.Error;
            Log.Warn($"leaderboard page {p} could not be loaded: {request.Error}");
            yield break;
        }
        var board = LeaderBoardJson.ReadPage(request.Text, out string problem);
        if (board == null)
        {
            LastPageFailed = true;
            Log.Warn($"leaderboard page {p} is not a page ({problem}); the texts stay as they were");
            yield break;
        }
        ShowPage(p, board.scores);
    }

    private void ShowPage(int p, LeaderBoardScore[] rows)
    {
        leaderBoardString = "";
        leaderBoardPositionsString = "";
        leaderBoardScoresString = "";
        pageRows.Clear();
        ownPageRow = -1;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            string name = row.name ?? "";
            if (!long.TryParse(row.score, NumberStyles.AllowLeadingSign, Invariant, out long rowScore))
            {
                Log.Warn($"leaderboard page {p}, row {i}: the score '{Shorten(row.score)}' is not a whole number; the page ends there");
                return;
            }
            leaderBoardString += FormatLeaderboardRow(row.position, name, rowScore, row.pid ?? "");
            if (ownPageRow < 0 && IsOwnRow(row.position, name, row.pid ?? "")) ownPageRow = i;
            FlagManager.Instance?.SetPositionFlag(i, row.locale ?? "");
            leaderBoardPositionsString += row.position.ToString(Invariant) + ". " + name + "\n";
            leaderBoardScoresString += Flock.FormatScore(rowScore) + "\n";
            string pid = row.pid ?? "";
            // A row only counts as verified with the id of its run: that is what a screen can show and play.
            long run = row.verified && row.id > 0 ? row.id : 0;
            pageRows.Add(new PageRow(row.position, name, rowScore, IsOwnRow(row.position, name, pid), row.locale ?? "", run, run > 0 ? Math.Max(0, row.continues) : 0));
        }
        if (playerName != "") FindPlayerRank();
        endReached = rows.Length < FullPageRows;
    }

    private IEnumerator LoadRank()
    {
        var request = Send(GetRankPath + Number(score) + "&name=" + Encode(playerName) + "&pid=" + Encode(DeviceId)
            + "&game=" + Encode(gameName));
        yield return request;
        waiting.Remove(request);
        if (request.Failed)
        {
            if (rankState == RankState.Loading) rankState = RankState.Failed;
            Log.Warn($"leaderboard rank could not be loaded: {request.Error}");
            yield break;
        }
        SaveSender.Instance?.ServerAnswered();
        if (!int.TryParse(request.Text.Trim(), NumberStyles.AllowLeadingSign, Invariant, out int rank))
        {
            if (rankState == RankState.Loading) rankState = localRank > 0 ? RankState.Known : RankState.Failed;
            Log.Warn($"leaderboard rank answer '{Shorten(request.Text)}' is not a number; the rank stays as it was");
            yield break;
        }
        localRank = rank;
        rankState = rank > 0 ? RankState.Known : RankState.Failed;
        localScoreString = score > 0 ? FormatLeaderboardRow(localRank, playerName, score, "") : "";
        personalBestPos = localRank.ToString(Invariant) + ". " + playerName;
        personalBestScore = score.ToString(Invariant);
    }

    /// <summary>Follows a kept run until its first try: <see cref="UploadingDone"/> runs 0.75 s after it, sent or not.</summary>
    private IEnumerator SaveRun(long id)
    {
        yield return new WaitUntil(() => SenderOutcome(id) != SaveSender.Outcome.Waiting);
        Invoke(nameof(UploadingDone), UploadingDoneDelay);
    }

    private SaveSender.Outcome SenderOutcome(long id) => SaveSender.For(Runtime).OutcomeOf(id);

    /// <summary>Starts a GET of the server address followed by <paramref name="pathAndQuery"/>.</summary>
    private WebRequest Send(string pathAndQuery)
    {
        var origin = LeaderboardAddress.Get(Runtime);
        var request = origin == null
            ? WebRequest.Refused("GET (no leaderboard server)", "no leaderboard server address is set")
            : Runtime.Web.Get(origin + pathAndQuery, certHandler);
        waiting.Add(request);
        return request;
    }

    private void AbortWaitingRequests()
    {
        foreach (var request in waiting) request.Abort();
        waiting.Clear();
    }

    private static string Encode(string value) => Uri.EscapeDataString(value);

    private static string Number(long value) => value.ToString(Invariant);

    /// <summary>Outside text for a log line: short and without line breaks.</summary>
    private static string Shorten(string? text)
    {
        string flat = (text ?? "").ReplaceLineEndings(" ");
        return flat.Length <= 40 ? flat : flat[..40] + "...";
    }
}
