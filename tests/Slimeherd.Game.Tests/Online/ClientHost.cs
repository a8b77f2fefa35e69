using System.Diagnostics;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Input;
using Slimeherd.Engine.Services;
using Slimeherd.Engine.UI;

namespace Slimeherd.Game.Tests.Online;

/// <summary>
/// A headless game with the leaderboard client and the flags of nine rows, whose requests carry the
/// given Accept-Language header and go to <paramref name="origin"/>. Frames run until the client's
/// routines are done, within a bound.
/// </summary>
public sealed class ClientHost : IDisposable
{
    public const int Rows = 9;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    public ClientHost(string? origin, string gameName = "slimeherd", string acceptLanguage = "pt-BR,pt;q=0.9", SettingsStore? settings = null)
    {
        Log = new GameLog { EchoToConsole = false };
        Web = new WebRequests(acceptLanguage);
        Settings = settings ?? SettingsStore.InMemory(Log);
        Runtime = new Runtime(new RuntimeOptions { Log = Log, Settings = Settings, Web = Web, InputSource = Input });
        if (origin != null) LeaderboardAddress.UseForThisRun(Runtime, origin);
        Flags = Runtime.CreateObject("Flags").AddComponent<FlagManager>();
        Flags.flags = Enumerable.Range(0, Rows).Select(MakeFlag).ToArray();
        Scores = Runtime.CreateObject("Scores").AddComponent<ScoreManager>();
        Scores.gameName = gameName;
        Scores.onUploaded = () => Uploads++;
        Runtime.Tick();
    }

    public Runtime Runtime { get; }

    public GameLog Log { get; }

    public WebRequests Web { get; }

    public SettingsStore Settings { get; }

    public ScriptedInput Input { get; } = new();

    public ScoreManager Scores { get; }

    public FlagManager Flags { get; }

    /// <summary>How often <see cref="ScoreManager.onUploaded"/> ran.</summary>
    public int Uploads { get; private set; }

    public string DeviceId => DeviceIdentity.Get(Settings, Log);

    private UIImage MakeFlag(int row)
    {
        var image = Runtime.CreateObject($"Flag {row}").AddComponent<UIImage>();
        image.UvRect = new RectF(0, 0, 1f / FlagAtlas.Cells, 1f / FlagAtlas.Cells);
        image.Enabled = false;
        return image;
    }

    public void Step() => Runtime.Tick();

    /// <summary>Runs frames until every routine of the client has ended.</summary>
    public void Settle() => RunUntil(() => Runtime.Routines.Count == 0, "the leaderboard routines to end");

    public void RunUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            Step();
            if (done()) return;
            Thread.Sleep(1);
        } while (clock.Elapsed < Bound);
        Assert.Fail($"waited {Bound.TotalSeconds} s for {what}");
    }

    /// <summary>Loads a page and waits for it (and for the rank request it may start).</summary>
    public void LoadPage(int page)
    {
        Scores.LoadLeaderBoards(page);
        Settle();
    }

    /// <summary>Submits a run and waits until the client reports the upload done.</summary>
    public void Submit(string name, int score, int level)
    {
        int before = Uploads;
        Scores.SubmitScore(name, score, level);
        RunUntil(() => Uploads > before, "onUploaded after the save");
    }

    public bool[] ShownFlags() => Flags.flags.Select(f => f.Enabled).ToArray();

    public void Dispose()
    {
        Runtime.Dispose();
        Web.Dispose();
    }
}
