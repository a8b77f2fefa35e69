/*
 * Feeds generated leaderboard answers to the real client and compares what it shows with what the
 * answer holds. Generators build valid pages, then damage them or replace them with arbitrary
 * text. A test sets the body on the fake server, lets the client load it and waits until its
 * routines end. One client and server serve all the cases of a test, so those cases run on one
 * thread and inside Case, which first clears what an earlier one left. Only the page reader's own
 * test works without the client.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;
using Slimeherd.TestSupport;

namespace Slimeherd.Game.Tests.Online;

/// <summary>
/// Page and rank answers as a server (or anything pretending to be one) may send them, read by the real
/// client over loopback: every row of a valid page reaches the texts and flags, and no answer, however
/// broken, gets an exception past the client or leaves it half-changed.
/// </summary>
public sealed class LeaderboardAnswerFuzzTests : IDisposable
{
    private readonly FakeLeaderboard server = new();
    private readonly ClientHost client;

    public LeaderboardAnswerFuzzTests()
    {
        // The store is filled before the client is built, so the name and high score are there
        // from its first frame.
        var settings = SettingsStore.InMemory(new GameLog { EchoToConsole = false });
        settings.SetString(ScoreManager.PlayerNameKey, "ANA");
        settings.SetString(ScoreManager.HiScoreKey, "100");
        client = new ClientHost(server.Origin, settings: settings);
    }

    public void Dispose()
    {
        // The client goes first, so it is gone before the server it talks to.
        client.Dispose();
        server.Dispose();
    }

    private sealed record Row(string Name, long Score, int Level, int Position, string Pid, string Locale);

    private static readonly string[] Codes = FlagManager.Codes.ToArray();

    /// <summary>
    /// Positions include zero and negative numbers. Four locales in five are known codes and the
    /// fifth is free text, so rows with and without a flag both occur.
    /// </summary>
    private static readonly Gen<Row> Rows = Gen.Select(FuzzText.Valid(14), Gen.Long, Gen.Int, Gen.Int[-3, 1_000_000], FuzzText.Valid(8),
        Gen.Frequency((4, Gen.Int[0, Codes.Length - 1].Select(i => Codes[i])), (1, FuzzText.Valid(3))),
        (name, score, level, position, pid, locale) => new Row(name, score, level, position, pid, locale));

    /// <summary>A page as the server writes it, with keys in any order and keys the client does not know.</summary>
    private static readonly Gen<(Row[] Rows, string Json)> Pages = Gen.Select(Rows.Array[0, 14], Gen.Bool, Gen.Bool).Select(t =>
    {
        var (rows, reversed, extra) = t;
        var array = new JsonArray();
        foreach (var row in rows)
        {
            // The score travels as a JSON string, while level and position are numbers.
            var pairs = new List<KeyValuePair<string, JsonNode?>>
            {
                new("name", row.Name), new("score", row.Score.ToString(CultureInfo.InvariantCulture)), new("level", row.Level),
                new("position", row.Position), new("pid", row.Pid), new("locale", row.Locale),
            };
            // Unknown keys are added both inside each row and beside "scores"; the client has to
            // pass over them.
            if (extra) pairs.Add(new("flair", new JsonArray(1, "x")));
            if (reversed) pairs.Reverse();
            array.Add(new JsonObject(pairs));
        }
        var page = new JsonObject { ["scores"] = array };
        if (extra) page["next"] = null;
        return (rows, page.ToJsonString());
    });

    [Fact]
    public void Every_row_of_a_valid_page_reaches_the_columns_and_the_flags()
    {
        // One thread, because the cases share the server's body and the client's texts.
        Pages.Sample(page => Case(() =>
        {
            server.PageBody = page.Json;
            client.LoadPage(0);

            Assert.False(client.Scores.LastPageFailed);
            // Each row becomes one line: position 3 and name "ANA" give "3. ANA" and a line break.
            Assert.Equal(string.Concat(page.Rows.Select(r => r.Position.ToString(CultureInfo.InvariantCulture) + ". " + r.Name + "\n")),
                client.Scores.leaderBoardPositionsString);
            Assert.Equal(string.Concat(page.Rows.Select(r => Flock.FormatScore(r.Score) + "\n")), client.Scores.leaderBoardScoresString);
            Assert.Equal(page.Rows.Length < ScoreManager.FullPageRows, client.Scores.endReached);
            // There are nine flag images but up to 14 rows, so later rows are checked in the texts
            // only. A flag is expected only for a known locale; one still shown from the previous
            // case's page would fail here.
            bool[] expectedFlags = Enumerable.Range(0, ClientHost.Rows)
                .Select(i => i < page.Rows.Length && FlagManager.Codes.Contains(page.Rows[i].Locale)).ToArray();
            Assert.Equal(expectedFlags, client.ShownFlags());
            Assert.Equal(0, client.Log.ErrorCount);
        }), iter: FuzzCases.Count, threads: 1);
    }

    /// <summary>Damage done to an answer: cut short, a run of characters lost, text inserted.</summary>
    private sealed record Damage(int Kind, int At, int Length, string Inserted)
    {
        public string Apply(string text)
        {
            // The modulo keeps the position between 0 and the text's length, also for an empty
            // text: At 25 in ten characters gives 25 % 11 = 3.
            int at = At % (text.Length + 1);
            // Kinds 2 and 3 both insert, so insertion is twice as likely as either other damage.
            // The removed length is clamped to what is left after the position.
            return Kind switch
            {
                0 => text[..at],
                1 => text.Remove(at, Math.Min(Length, text.Length - at)),
                _ => text.Insert(at, Inserted),
            };
        }
    }

    /// <summary>
    /// The fixed fragments aim at the number and structure rules: an exponent, a fraction, a null,
    /// a lone surrogate, deep nesting and a score beyond the range of long.
    /// </summary>
    private static readonly Gen<Damage> Damages = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 5000], Gen.Int[1, 8],
        Gen.Frequency((2, FuzzText.Any(6)), (1, Gen.OneOf("\"score\":\"1e3\",", "\"position\":1.5,", "null,", "\"\\ud800\"", "[[[[[[[[[[[[[[[[[[[[", "\"score\":\"99999999999999999999\","))),
        (kind, at, length, inserted) => new Damage(kind, at, length, inserted));

    /// <summary>
    /// One answer in five is arbitrary text. The others are valid pages with one to three damages,
    /// each applied to the result of the one before.
    /// </summary>
    private static readonly Gen<string> Answers = Gen.Frequency(
        (1, FuzzText.Any(60)),
        (4, Gen.Select(Pages, Damages.Array[1, 3], (page, damages) => damages.Aggregate(page.Json, (text, damage) => damage.Apply(text)))));

    [Fact]
    public void A_broken_page_answer_is_refused_whole_or_shown_up_to_its_first_bad_row_and_nothing_escapes()
    {
        Answers.Sample(answer => Case(() =>
        {
            // A known page comes first, so that a refused answer can be seen to leave these rows
            // alone.
            server.PageBody = "{\"scores\":[{\"name\":\"BEFORE\",\"score\":\"1\",\"position\":1,\"locale\":\"de\"}]}";
            client.LoadPage(0);
            server.PageBody = answer;
            client.LoadPage(0);

            Assert.Equal(0, client.Log.ErrorCount);
            Assert.False(client.Scores.IsLoadingPage);
            string positions = client.Scores.leaderBoardPositionsString;
            // What the client reads is the answer as it travels: UTF-8, where a lone surrogate becomes U+FFFD.
            string received = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(answer));
            // The expectation comes from the same reader the game has: where it gives no page, the
            // client must report a failure, and where it gives one, the client must not.
            var page = LeaderBoardJson.ReadPage(received, out string problem);
            Assert.True((page == null) == client.Scores.LastPageFailed,
                $"read as {(page == null ? "no page (" + problem + ")" : "a page")}, shown as {(client.Scores.LastPageFailed ? "failed" : "a page")}; last log line: {client.Log.Recent.LastOrDefault().Message}");
            if (page == null)
            {
                Assert.Equal("1. BEFORE\n", positions);
                return;
            }
            // Rows are shown up to the first score that is no whole long: scores "5", "1e3", "7"
            // leave only the first row.
            var shown = page.scores.TakeWhile(row => long.TryParse(row.score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _));
            Assert.Equal(string.Concat(shown.Select(r => r.position.ToString(CultureInfo.InvariantCulture) + ". " + r.name + "\n")), positions);
        }), iter: FuzzCases.Count, threads: 1, print: answer => answer);
    }

    [Fact]
    public void The_page_reader_gives_a_page_or_a_reason_for_any_text_and_never_throws()
    {
        // The reader is called directly, with no shared client, so neither Case nor a single
        // thread is needed.
        Answers.Sample(answer =>
        {
            var page = LeaderBoardJson.ReadPage(answer, out string problem);
            Assert.True(page != null || problem.Length > 0, "refused without a reason");
            // A "null" inserted between rows must not come out as a null row.
            Assert.True(page == null || page.scores.All(row => row != null));
        }, iter: FuzzCases.Count, print: answer => answer);
    }

    [Fact]
    public void A_rank_answer_is_shown_when_it_is_a_whole_number_and_changes_nothing_otherwise()
    {
        Gen.Frequency((1, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))), (1, FuzzText.Any(12)),
                (1, Gen.Int.Select(i => " " + i.ToString(CultureInfo.InvariantCulture) + "\n")))
            .Sample(answer => Case(() =>
            {
                // A rank of 42 is shown first, so that an ignored answer can be told from an
                // accepted one.
                server.RankBody = "42";
                client.Scores.FindPlayerRank();
                client.Settle();
                server.RankBody = answer;
                client.Scores.FindPlayerRank();
                client.Settle();

                Assert.Equal(0, client.Log.ErrorCount);
                bool whole = int.TryParse(answer.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int rank);
                // " 7\n" is trimmed and shows "#7<", "-5" is a number but no rank and shows the
                // loading text, and "abc" leaves "#42<". The "<" marks the end of the number;
                // without it "#4" would also be found in "#42".
                string expected = !whole ? "#42<" : rank > 0 ? $"#{rank.ToString(CultureInfo.InvariantCulture)}<" : "LOADING RANK...";
                Assert.Contains(expected, client.Scores.GetRank());
            }), iter: FuzzCases.Count, threads: 1, print: answer => answer);
    }

    /// <summary>
    /// One case on the shared client: it starts with nothing of an earlier case still waiting (a case that failed
    /// half-way must not spill into the ones CsCheck tries next), and a failure carries the client's last log lines.
    /// </summary>
    private void Case(Action check)
    {
        client.Scores.CancelLeaderboards();
        client.Settle();
        // The error count is never reset here, so an error logged in one case also fails later
        // ones. This number tells which of the two happened.
        int errorsBefore = client.Log.ErrorCount;
        try
        {
            check();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var lines = client.Log.Recent.TakeLast(6).Select(entry => $"{entry.Level}: {entry.Message}");
            throw new Xunit.Sdk.XunitException($"{e.Message}\nerrors before this case: {errorsBefore}\nlast log lines:\n{string.Join("\n", lines)}");
        }
    }
}
