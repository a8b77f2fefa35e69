/*
 * Checks that the save address also takes its data as a posted form, and that unsuitable bodies
 * are refused without storing anything. The accepted case posts a form and reads the row back
 * through the page call. The refused cases come from a table of bodies and expected statuses, and
 * each compares the store's total row count before and after the post.
 */
using System.Net;
using System.Text;

namespace Slimeherd.Leaderboard.Tests;

public sealed class PostedSaveTests(LeaderboardHost host) : IClassFixture<LeaderboardHost>
{
    private const string Save = "/leaderboards/save-score.php";

    [Fact]
    public async Task A_save_posted_as_a_form_is_stored_like_the_same_get()
    {
        string game = host.NewGame();

        using HttpResponseMessage response = await host.Http.PostAsync(Save, Form("str=" + LeaderboardHost.Join("ANA", "phone,1", "3", "120", "7", game)));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The comma within the id must survive the splitting of str into fields at its commas.
        Assert.Equal(new PageRow("ANA", "120", 3, 1, "phone,1", ""), (await host.PageAsync(game, 0)).Single());
    }

    /// <summary>
    /// The label names the case in the failure message. The last body is built from bytes because
    /// Form encodes as ASCII, which would turn the É into a question mark.
    /// </summary>
    public static TheoryData<string, HttpContent, HttpStatusCode> RefusedPosts => new()
    {
        { "not a form", new StringContent("{\"str\":\"ANA,phone,1,5,0,g\"}", Encoding.UTF8, "application/json"), HttpStatusCode.UnsupportedMediaType },
        { "a multipart form", new MultipartFormDataContent { { new StringContent("ANA,phone,1,5,0,g"), "str" } }, HttpStatusCode.UnsupportedMediaType },
        { "a body past 16 KB", Form("str=ANA,phone,1,5,0,g&pad=" + new string('x', 20_000)), HttpStatusCode.RequestEntityTooLarge },
        { "a bad escape", Form("str=ANA,%FF,1,5,0,g"), HttpStatusCode.BadRequest },
        { "no str", Form("name=ANA"), HttpStatusCode.BadRequest },
        { "a raw byte above ASCII", new ByteArrayContent([.. "str=AN\u00c9,phone,1,5,0,g"u8.ToArray()]) { Headers = { { "Content-Type", "application/x-www-form-urlencoded" } } }, HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(RefusedPosts))]
    public async Task A_post_that_is_no_well_formed_save_form_writes_nothing(string why, HttpContent body, HttpStatusCode status)
    {
        // Counts rows across all games, so a save that went to some other board would show too.
        long before = host.TotalRows();

        using HttpResponseMessage response = await host.Http.PostAsync(Save, body);

        Assert.True(response.StatusCode == status, $"{why}: answered {response.StatusCode}");
        Assert.Equal(before, host.TotalRows());
    }

    private static StringContent Form(string body) => new(body, Encoding.ASCII, "application/x-www-form-urlencoded");
}
