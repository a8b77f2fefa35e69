/*
 * Runs the leaderboard client against the real server, so that saving, paging, ranking and
 * refusals are checked from end to end. The server is shared by the class, and each test takes its
 * own game name to start with an empty board. Rows of other players are put in with SeedAsync, the
 * client's own with Submit, and LoadPage or FindPlayerRank followed by Settle brings the answers
 * back. The tests then read the client's texts, flags and settings.
 */
using System.Numerics;

namespace Slimeherd.Game.Tests.Online;

/// <summary>The leaderboard client against the real server on loopback.</summary>
public sealed class ScoreManagerServerTests : IClassFixture<OnlineServer>
{
    /// <summary>
    /// The opening tag the client puts before the player's own row, and also the colour of the rank
    /// in the rank line.
    /// </summary>
    private const string Own = "<color=#FF9F1C>";
    private readonly OnlineServer server;

    public ScoreManagerServerTests(OnlineServer server) => this.server = server;

    /// <summary>
    /// Turns an image's UV rectangle back into a column and row of a 15 by 15 sheet, with rows
    /// counted from the top. X = 2/15 and Y = 14/15 give column 2 and row (1/15) * 15 - 1 = 0.
    /// Rounding removes float error, so cells can be compared exactly.
    /// </summary>
    private static Vector2 UvCell(Engine.UI.UIImage image) =>
        new(MathF.Round(image.UvRect.X * 15f), MathF.Round((1f - image.UvRect.Y) * 15f - 1f));

    [Fact]
    public void A_submitted_run_comes_back_as_the_own_coloured_row_with_its_flag_and_rank()
    {
        using var client = new ClientHost(server.Origin, server.NewGame(), acceptLanguage: "pt-BR,pt;q=0.9");
        client.Submit("ANA", 12345, 4);
        Assert.Equal(1, client.Uploads);
        Assert.Equal("ANA", client.Settings.GetString(ScoreManager.PlayerNameKey));
        Assert.Equal("12345", client.Settings.GetString(ScoreManager.HiScoreKey));

        client.LoadPage(0);
        Assert.Equal("1. ANA\n", client.Scores.leaderBoardPositionsString);
        Assert.Equal("12 345\n", client.Scores.leaderBoardScoresString);
        // The row is the place and name, 19 dots and the score padded to ten digits. The line
        // break comes before the closing tag.
        Assert.Equal(Own + "1.ANA" + new string('.', 19) + "0000012345\n</color>", client.Scores.leaderBoardString);
        Assert.True(client.Scores.endReached);
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false }, client.ShownFlags());
        // The flag follows the region of the first accepted language, so pt-BR gives br.
        Assert.Equal(FlagManager.GetFlagCoordinates("br"), UvCell(client.Flags.flags[0]));

        // The page knew the name, so it asked for the rank too.
        Assert.Equal("YOU RANKED <color=#FF9F1C>#1</color>", client.Scores.GetRank());
        Assert.Equal("1. ANA", client.Scores.personalBestPos);
        Assert.Equal("12345", client.Scores.personalBestScore);
        Assert.Equal("1.ANA" + new string('.', 19) + "0000012345\n", client.Scores.localScoreString);
    }

    [Fact]
    public async Task Pages_fill_the_columns_and_end_is_reached_only_on_a_short_page()
    {
        string game = server.NewGame();
        // Scores rise with the number, so P10 leads with 10000 and P1 is last with 1000. Only P10
        // sends a language, which is why a single flag shows.
        for (int i = 1; i <= 10; i++) await server.SeedAsync(game, $"P{i}", $"device-{i}", i * 1000, i == 10 ? "de-AT" : "");
        using var client = new ClientHost(server.Origin, game);

        client.LoadPage(0);
        Assert.False(client.Scores.endReached, "a full page of 9 rows is not the end");
        var names = client.Scores.leaderBoardPositionsString.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(9, names.Length);
        Assert.Equal("1. P10", names[0]);
        Assert.Equal("9. P2", names[8]);
        Assert.StartsWith("10 000\n9 000\n", client.Scores.leaderBoardScoresString);
        Assert.Equal(new[] { true, false, false, false, false, false, false, false, false }, client.ShownFlags());
        Assert.Equal(FlagManager.GetFlagCoordinates("at"), UvCell(client.Flags.flags[0]));

        // Ten players make one full page of nine and a second page with just P1, and a page
        // shorter than nine is the end.
        client.LoadPage(1);
        Assert.True(client.Scores.endReached);
        Assert.Equal("10. P1\n", client.Scores.leaderBoardPositionsString);
        Assert.Equal(new bool[9], client.ShownFlags());

        // A page past the end is a valid empty answer, so the texts are cleared, whereas a failed
        // request keeps the columns.
        client.LoadPage(2);
        Assert.True(client.Scores.endReached);
        Assert.Equal("", client.Scores.leaderBoardPositionsString);
        Assert.Equal("", client.Scores.leaderBoardScoresString);
        Assert.Equal("", client.Scores.leaderBoardString);
    }

    [Fact]
    public async Task Only_the_row_with_the_players_name_device_and_a_position_is_coloured()
    {
        string game = server.NewGame();
        using var client = new ClientHost(server.Origin, game);
        // The first seeded row shares only the player's name and the second only the device, so
        // neither may be coloured. The submitted row matches both.
        await server.SeedAsync(game, "ANA", "another-device", 900);
        await server.SeedAsync(game, "BEA", client.DeviceId, 800);
        client.Submit("ANA", 700, 2);
        client.LoadPage(0);
        var rows = client.Scores.leaderBoardString.Split("\n");
        Assert.Equal("1.ANA" + new string('.', 19) + "0000000900", rows[0]);
        Assert.Equal("2.BEA" + new string('.', 19) + "0000000800", rows[1]);
        Assert.Equal(Own + "3.ANA" + new string('.', 19) + "0000000700", rows[2]);
        // The own row's line break lies inside the colour tag, so splitting at line breaks leaves
        // the closing tag as a piece of its own.
        Assert.Equal("</color>", rows[3]);
        // Splitting at the opening tag gives one piece more than there are tags, so a single piece
        // after the first means one coloured row.
        Assert.Single(client.Scores.leaderBoardString.Split(Own).Skip(1));
    }

    [Fact]
    public void A_worse_run_keeps_the_stored_best_while_its_own_rank_is_shown()
    {
        string game = server.NewGame();
        using var client = new ClientHost(server.Origin, game);
        client.Submit("ANA", 5000, 9);
        client.Submit("ANA", 200, 1);
        Assert.Equal("5000", client.Settings.GetString(ScoreManager.HiScoreKey));
        client.Scores.FindPlayerRank();
        client.Settle();
        // The rank belongs to the 200 just played, which falls behind the player's own 5000 and so
        // comes second on an otherwise empty board.
        Assert.Equal("YOU RANKED <color=#FF9F1C>#2</color>", client.Scores.GetRank());
        client.Submit("ANA", 8000, 12);
        Assert.Equal("8000", client.Settings.GetString(ScoreManager.HiScoreKey));
        client.LoadPage(0);
        // Three runs under one name and device leave a single row, holding the best of them.
        Assert.Equal("1. ANA\n", client.Scores.leaderBoardPositionsString);
        Assert.Equal("8 000\n", client.Scores.leaderBoardScoresString);
        Assert.Equal("YOU RANKED <color=#FF9F1C>#1</color>", client.Scores.GetRank());
    }

    [Fact]
    public async Task The_rank_is_the_place_among_the_other_players()
    {
        string game = server.NewGame();
        await server.SeedAsync(game, "TOP", "device-a", 10_000);
        await server.SeedAsync(game, "MID", "device-b", 5_000);
        using var client = new ClientHost(server.Origin, game);
        client.Submit("LOW", 4_000, 3);
        // Submitting does not fetch a rank, so the loading line stays until FindPlayerRank has
        // been answered.
        Assert.Equal("LOADING RANK...", client.Scores.GetRank());
        client.Scores.FindPlayerRank();
        client.Settle();
        Assert.Equal("YOU RANKED <color=#FF9F1C>#3</color>", client.Scores.GetRank());
        Assert.Equal("3. LOW", client.Scores.personalBestPos);
    }

    [Fact]
    public void A_refused_request_leaves_its_error_text_and_the_previous_page()
    {
        string game = server.NewGame();
        using var client = new ClientHost(server.Origin, game);
        client.Submit("ANA", 300, 1);
        client.LoadPage(0);
        string names = client.Scores.leaderBoardPositionsString;

        client.Scores.gameName = ""; // the server refuses a request without a game
        client.LoadPage(0);
        // The error takes the place of the board string and the flags are hidden, but the name
        // column still holds the page loaded before.
        Assert.Equal("HTTP 400 Bad Request", client.Scores.leaderBoardString);
        Assert.Equal(names, client.Scores.leaderBoardPositionsString);
        Assert.Equal(new bool[9], client.ShownFlags());
        Assert.True(client.Log.Contains("leaderboard page 0 could not be loaded: HTTP 400"));
    }
}
