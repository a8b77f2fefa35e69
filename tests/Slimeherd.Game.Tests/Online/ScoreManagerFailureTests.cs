/*
 * Checks that the leaderboard client keeps its texts, flags, rank and stored scores in order when
 * answers are malformed, missing or cancelled. Most tests begin with ClientWithFirstPage, which
 * loads a good page of three rows, then change the fake's answer or the server address and compare
 * what is shown with what was there before. Names and scores written to the settings take effect
 * only after LoadPrefs. The last tests look at the requests themselves: how fields are encoded,
 * when the check number is sent and when no rank is asked for.
 */
using System.Net;
using System.Net.Sockets;

namespace Slimeherd.Game.Tests.Online;

/// <summary>The client against a stand-in server that answers badly, and against no server at all.</summary>
public sealed class ScoreManagerFailureTests : IDisposable
{
    /// <summary>
    /// The rows differ where the tests need it: ANA has a nested key the client does not know, BEA
    /// a locale without a flag, and CID a flag again. Three rows are fewer than the nine of a full
    /// page, so this page also marks the end.
    /// </summary>
    private const string GoodPage =
        "{\"scores\":[{\"name\":\"ANA\",\"score\":\"500\",\"level\":2,\"position\":1,\"pid\":\"x\",\"locale\":\"fr\",\"extra\":[1,{}]}," +
        "{\"name\":\"BEA\",\"score\":\"400\",\"level\":2,\"position\":2,\"pid\":\"y\",\"locale\":\"XX\"}," +
        "{\"name\":\"CID\",\"score\":\"300\",\"level\":2,\"position\":3,\"pid\":\"z\",\"locale\":\"de\"}]}";

    private readonly FakeLeaderboard fake = new();

    public void Dispose() => fake.Dispose();

    /// <summary>
    /// With a name and a best score of 250 the page load is followed by a rank request, without
    /// them by none. The assertion makes sure that later checks for unchanged text compare against
    /// a loaded page.
    /// </summary>
    private ClientHost ClientWithFirstPage(string? playerName = null)
    {
        var client = new ClientHost(fake.Origin);
        if (playerName != null)
        {
            client.Settings.SetString(ScoreManager.PlayerNameKey, playerName);
            client.Settings.SetString(ScoreManager.HiScoreKey, "250");
            client.Scores.LoadPrefs();
        }
        fake.PageBody = GoodPage;
        client.LoadPage(0);
        Assert.Equal("1. ANA\n2. BEA\n3. CID\n", client.Scores.leaderBoardPositionsString);
        return client;
    }

    /// <summary>
    /// The system picks a free port and the listener is closed at once, so a connection to it is
    /// refused.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Fact]
    public void Unknown_keys_are_skipped_and_a_row_without_a_known_code_shows_no_flag_between_two_that_do()
    {
        using var client = ClientWithFirstPage();
        // Flags are tied to their row's slot, so the hidden one at index 1 leaves a gap and CID's
        // flag does not move up.
        Assert.Equal(new[] { true, false, true, false, false, false, false, false, false }, client.ShownFlags());
        Assert.True(client.Scores.endReached);
    }

    [Theory]
    [InlineData("<html>Service Unavailable</html>")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"scores\": [{\"name\": \"ANA\", \"level\": \"high\"}]}")]
    [InlineData("{\"scores\": [null]}")]
    public void A_page_body_that_is_not_a_page_changes_no_text_and_is_logged(string body)
    {
        using var client = ClientWithFirstPage();
        string before = client.Scores.leaderBoardString;
        // The good page has already set this to true. It is cleared so that a bad page setting it
        // again would be noticed.
        client.Scores.endReached = false;
        fake.PageBody = body;
        client.LoadPage(1);
        Assert.Equal(before, client.Scores.leaderBoardString);
        Assert.Equal("1. ANA\n2. BEA\n3. CID\n", client.Scores.leaderBoardPositionsString);
        Assert.Equal("500\n400\n300\n", client.Scores.leaderBoardScoresString);
        Assert.False(client.Scores.endReached);
        Assert.True(client.Log.Contains("leaderboard page 1 is not a page"), "the failure is logged");
    }

    [Fact]
    public void A_row_whose_score_is_not_a_number_ends_the_page_there_without_the_end_or_the_rank()
    {
        using var client = ClientWithFirstPage(playerName: "ana");
        client.Scores.endReached = false;
        // The first page and its rank request are already in the list, so the later check skips
        // that many.
        int requests = fake.Requests.Count;
        // Puts the letter O in place of a zero in BEA's score. ANA before it stays, while CID
        // after it is dropped although that row is valid.
        fake.PageBody = GoodPage.Replace("\"400\"", "\"4O0\"");
        client.LoadPage(0);
        Assert.Equal("1. ANA\n", client.Scores.leaderBoardPositionsString);
        Assert.Equal("500\n", client.Scores.leaderBoardScoresString);
        Assert.False(client.Scores.endReached);
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false }, client.ShownFlags());
        Assert.Single(fake.Requests.Skip(requests)); // the page only, no rank request
        Assert.True(client.Log.Contains("row 1: the score '4O0' is not a whole number"));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void A_rank_that_is_not_a_number_keeps_the_previous_rank(string body)
    {
        using var client = ClientWithFirstPage(playerName: "ana");
        // The first page has already brought rank 1, which gives the bad answer something to
        // overwrite. Among the bad answers, 99999999999 is all digits but beyond a 32-bit integer.
        Assert.Equal("YOU RANKED <color=#FF9F1C>#1</color>", client.Scores.GetRank());
        fake.RankBody = body;
        client.Scores.FindPlayerRank();
        client.Settle();
        Assert.Equal("YOU RANKED <color=#FF9F1C>#1</color>", client.Scores.GetRank());
        Assert.Equal("1. ANA", client.Scores.personalBestPos);
        Assert.True(client.Log.Contains("is not a number"));
    }

    [Fact]
    public void With_the_server_down_the_texts_stay_the_save_still_reports_done_and_frames_go_on()
    {
        using var client = ClientWithFirstPage(playerName: "ana");
        // The address changes only after a good page and rank were loaded, so there is something
        // to keep.
        LeaderboardAddress.UseForThisRun(client.Runtime, $"http://127.0.0.1:{ClosedPort()}");

        client.LoadPage(0);
        // An error text replaces the single-string board and the flags go, while the separate name
        // column stays as it was.
        Assert.NotEqual("", client.Scores.leaderBoardString);
        Assert.DoesNotContain("ANA", client.Scores.leaderBoardString);
        Assert.Equal("1. ANA\n2. BEA\n3. CID\n", client.Scores.leaderBoardPositionsString);
        Assert.Equal(new bool[9], client.ShownFlags());

        client.Scores.FindPlayerRank();
        client.Settle();
        Assert.Equal("YOU RANKED <color=#FF9F1C>#1</color>", client.Scores.GetRank());

        client.Submit("ANA", 900, 3);
        // The upload counts as finished although it failed, so whatever waits for it can go on.
        // The new best of 900 is stored over 250 without the server's consent.
        Assert.Equal(1, client.Uploads);
        Assert.Equal("900", client.Settings.GetString(ScoreManager.HiScoreKey));
        Assert.True(client.Log.Contains("the score was not saved"));
        Assert.True(client.Log.Contains("leaderboard rank could not be loaded"));
    }

    [Fact]
    public void Without_a_server_address_requests_fail_with_a_message_saying_so()
    {
        using var client = new ClientHost(origin: null);
        client.LoadPage(0);
        Assert.Equal("no leaderboard server address is set", client.Scores.leaderBoardString);
    }

    [Fact]
    public void Cancelled_requests_change_nothing_when_their_answers_would_have_come_and_the_save_stays_kept()
    {
        using var client = ClientWithFirstPage(playerName: "ana");
        fake.Stall = true;
        fake.PageBody = "{\"scores\":[]}";
        client.Scores.LoadLeaderBoards(1);
        client.Scores.SubmitScore("ANA", 700, 2);
        // Four requests are the first page and its rank, then page 1 and the save. Cancelling
        // earlier could catch a request that was never sent.
        client.RunUntil(() => fake.Requests.Count >= 4, "both requests to reach the server");
        client.Scores.CancelLeaderboards();
        fake.Stall = false;
        // The save under way is not thrown away: it stays kept for a later try.
        client.Settle();
        // Leaves time for an answer to do harm: the empty page would clear the names if it were
        // still applied.
        for (int i = 0; i < 90; i++) client.Step();
        Assert.Equal(0, client.Runtime.Routines.Count);
        Assert.Equal("1. ANA\n2. BEA\n3. CID\n", client.Scores.leaderBoardPositionsString);
        // A cancelled save does not report done, unlike one that failed because the server was
        // down.
        Assert.Equal(0, client.Uploads);
        Assert.Equal(700, Assert.Single(UnsentSaves.For(client.Runtime).All).score);
    }

    [Fact]
    public void Every_value_is_percent_encoded_into_its_own_field()
    {
        using var client = new ClientHost(fake.Origin, gameName: "slime herd&x=1");
        client.Settings.SetInt(ScoreManager.CheckNumberKey, 42);
        // This score is larger than a 32-bit integer and has to reach the rank request digit for
        // digit.
        client.Settings.SetString(ScoreManager.HiScoreKey, "9876543210");
        client.Settings.SetString(ScoreManager.PlayerNameKey, "x&y");
        client.Scores.LoadPrefs();
        client.Scores.FindPlayerRank();
        client.Settle();
        client.Submit("A,B&C=D é", 12, 3);
        string id = client.DeviceId;
        // Commas between the fields stay plain while the one inside the name becomes %2C, so
        // splitting at plain commas still gives six fields: name, device, level, score, check
        // number and game. The stored name x&y is sent in capitals as X%26Y.
        Assert.Equal(new[]
        {
            $"/leaderboards/get-rank.php?score=9876543210&name=X%26Y&pid={id}&game=slime%20herd%26x%3D1",
            $"POST /leaderboards/save-score.php str=A%2CB%26C%3DD%20%C3%A9,{id},3,12,42,slime%20herd%26x%3D1",
        }, fake.Requests);
        Assert.Equal("9876543210", client.Settings.GetString(ScoreManager.HiScoreKey));
        // The device id travels in both requests but must not appear in any recent log message.
        Assert.DoesNotContain(client.Log.Recent, e => e.Message.Contains(id, StringComparison.Ordinal));
    }

    [Fact]
    public void The_check_number_is_sent_only_beside_a_stored_best_score()
    {
        using var client = new ClientHost(fake.Origin);
        client.Settings.SetInt(ScoreManager.CheckNumberKey, 42);
        client.Scores.LoadPrefs();
        client.Submit("ANA", 5, 1);
        // The fields are level 1, score 5, check number 0 and the game. The stored 42 is left out
        // because no best score lies beside it.
        Assert.EndsWith(",1,5,0,slimeherd", Assert.Single(fake.Requests));
    }

    [Fact]
    public void No_rank_is_asked_for_without_a_score_or_after_a_page_without_a_name()
    {
        using var client = new ClientHost(fake.Origin);
        client.Scores.FindPlayerRank();
        client.Settle();
        Assert.Empty(fake.Requests);
        client.Settings.SetString(ScoreManager.HiScoreKey, "10");
        client.Scores.LoadPrefs();
        // A score is known now but no name, so the page is the only request and the rank text
        // stays at its loading line.
        client.LoadPage(0);
        Assert.Single(fake.Requests);
        Assert.Equal("LOADING RANK...", client.Scores.GetRank());
    }
}
