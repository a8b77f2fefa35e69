using Slimeherd.TestSupport;

namespace Slimeherd.Game.Tests.Online;

/// <summary>
/// A stand-in leaderboard on 127.0.0.1 that answers each path with the body the test sets (status 200,
/// or <see cref="SaveStatus"/> for saves), never answers while <see cref="Stall"/> is set, and holds its
/// answers back while <see cref="Hold"/> is set (a late answer). It notes every request line, so a test
/// can see what the client sent, and that nothing was sent.
/// </summary>
public sealed class FakeLeaderboard : IDisposable
{
    private readonly LoopbackServer server;

    public FakeLeaderboard() => server = new LoopbackServer(Answer);

    public string Origin => server.Origin;

    public string PageBody { get; set; } = "{\"scores\":[]}";

    public string RankBody { get; set; } = "1";

    public bool Stall { get; set; }

    /// <summary>While set, requests wait for their answer (at most 15 s); clearing it lets them through.</summary>
    public volatile bool Hold;

    /// <summary>The status a save is answered with (200: taken).</summary>
    public int SaveStatus { get; set; } = 200;

    /// <summary>The status a posted replay is answered with (202: taken to be verified).</summary>
    public int ReplayStatus { get; set; } = 202;

    /// <summary>The replay a GET of "replay.php" is answered with (a verified run to watch).</summary>
    public byte[] ReplayBody { get; set; } = [];

    /// <summary>The save requests received, in order.</summary>
    public IReadOnlyList<string> Saves => Requests.Where(r => r.Contains("save-score")).ToArray();

    /// <summary>The heads (request line and headers) of the replays received, in order.</summary>
    public IReadOnlyList<string> Replays => server.Requests.Where(head => head.Contains("/replay.php")).ToArray();

    /// <summary>The bodies of the replays received, in order.</summary>
    public IReadOnlyList<byte[]> ReplayBodies => server.Requests.Zip(server.Bodies).Where(r => r.First.Contains("/replay.php")).Select(r => r.Second).ToArray();

    /// <summary>The heads of every request received, headers included.</summary>
    public IReadOnlyList<string> Heads => server.Requests;

    /// <summary>
    /// The path and query of every request received, in order; a POST as "POST path body".
    /// </summary>
    public IReadOnlyList<string> Requests => server.Requests.Zip(server.Bodies, (head, body) =>
        head.StartsWith("POST ", StringComparison.Ordinal) ? $"POST {TargetOf(head)} {System.Text.Encoding.ASCII.GetString(body)}" : TargetOf(head)).ToArray();

    private LoopbackServer.Reply Answer(string head)
    {
        if (Stall) return LoopbackServer.Reply.Never;
        SpinWait.SpinUntil(() => !Hold, TimeSpan.FromSeconds(15));
        string target = TargetOf(head);
        if (target.Contains("save-score") && SaveStatus != 200) return new LoopbackServer.Reply(SaveStatus, System.Text.Encoding.UTF8.GetBytes("no"));
        if (target.Contains("replay.php") && head.StartsWith("GET ", StringComparison.Ordinal)) return new LoopbackServer.Reply(200, ReplayBody);
        if (target.Contains("replay.php")) return new LoopbackServer.Reply(ReplayStatus, System.Text.Encoding.UTF8.GetBytes(ReplayStatus == 202 ? "accepted" : "not now"));
        return LoopbackServer.Reply.Ok(target.Contains("load-scores") ? PageBody : target.Contains("get-rank") ? RankBody : "ok");
    }

    /// <summary>The path and query of a request's first line.</summary>
    private static string TargetOf(string head) => head.Split(' ').ElementAtOrDefault(1) ?? "";

    public void Dispose() => server.Dispose();
}
