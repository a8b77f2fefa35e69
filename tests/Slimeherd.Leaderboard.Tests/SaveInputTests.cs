/*
 * Checks what the server makes of the fields of a save: how names are cleaned, how the locale is
 * taken from Accept-Language, and which values are refused. Accepted saves are read back through
 * PageAsync from a game that belongs to the test, while refused ones are compared by the total row
 * count. Most requests are built with LeaderboardHost.Join, which escapes each field. Strings that
 * need broken escapes or invalid bytes are sent as they stand through SaveRawAsync.
 */
using System.Net;

namespace Slimeherd.Leaderboard.Tests;

public sealed class SaveInputTests(LeaderboardHost host) : IClassFixture<LeaderboardHost>
{
    /// <summary>
    /// Pairs a raw name with the name stored. Spaces, control characters, invisible characters and
    /// the separators , : ; are dropped, letters become upper case, and the rest is cut to ten
    /// characters. The cut comes last: Robert'); DROP first loses its semicolon and space and then
    /// ends as ROBERT')DR. Letters outside ASCII, emoji and a combining accent after a letter are
    /// kept.
    /// </summary>
    public static TheoryData<string, string> HostileNames => new()
    {
        { "Robert'); DROP TABLE scores;--", "ROBERT')DR" },
        { "'; DROP TABLE scores;--", "'DROPTABLE" },
        { "\"quoted\"", "\"QUOTED\"" },
        { new string('a', 10 * 1024), "AAAAAAAAAA" },
        { "A\u0000B\nC\u001b[2J\u007f", "ABC[2J" },
        { "zoë 😀 ñ", "ZOË😀Ñ" },
        { "\u202Eevil\u200B", "EVIL" },
        { "a,b:c;d", "ABCD" },
        { "%41", "%41" },
        { "<script>", "<SCRIPT>" },
        { "a\u3164b\u2800c", "ABC" },
        { "e\u0301", "E\u0301" },
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public async Task Hostile_names_are_stored_cleaned_and_leave_other_rows_alone(string raw, string stored)
    {
        string game = host.NewGame();
        // A second player with a higher score, level and locale of its own, so that damage to a
        // neighbouring row would be seen.
        await host.SaveOkAsync(game, "BASE", "base-device", 500, level: 2, acceptLanguage: "en-GB");

        await host.SaveOkAsync(game, raw, "hostile-device", 100);

        IReadOnlyList<PageRow> rows = await host.PageAsync(game, 0);
        Assert.Equal(new PageRow("BASE", "500", 2, 1, "base-device", "gb"), rows[0]);
        // Place 2 follows from 100 being below 500, and the locale is empty because this save sent
        // no language.
        Assert.Equal(new PageRow(stored, "100", 1, 2, "hostile-device", ""), rows[1]);
        Assert.Equal(2, rows.Count);
    }

    /// <summary>
    /// Decoding the whole string first would turn the six fields into eight, as the device id alone
    /// holds two commas.
    /// </summary>
    [Fact]
    public async Task Fields_are_split_on_commas_before_they_are_decoded()
    {
        string game = host.NewGame();
        // The encoded commas of the device id must not be taken for field separators.
        await host.SaveOkAsync(game, "ANA", "id,with,commas", 42);

        Assert.Equal("id,with,commas", (await host.PageAsync(game, 0)).Single().Pid);
    }

    /// <summary>
    /// Languages are ranked by their q value, which counts as 1 when left out, and the first that
    /// names a two-letter region wins. In "de,de-AT;q=0.8" the preferred de names no region, so at
    /// is taken. A script such as Hant is stepped over, while the numeric region 419 and the
    /// three-letter GBR give nothing. A q of 0 rules a language out, and an unreadable q loses to
    /// it-CH.
    /// </summary>
    [Theory]
    [InlineData("fr-CA,fr;q=0.9", "ca")]
    [InlineData("de", "")]
    [InlineData("de,de-AT;q=0.8", "at")]
    [InlineData("en-us", "us")]
    [InlineData("zh-Hant-TW", "tw")]
    [InlineData("es-419", "")]
    [InlineData("en-GB;q=0.1, en-US;q=0.9", "us")]
    [InlineData("fr-FR;q=0", "")]
    [InlineData("fr-FR;q=zero, it-CH", "ch")]
    [InlineData("*", "")]
    [InlineData("en-GBR", "")]
    [InlineData(null, "")]
    public async Task The_locale_is_the_region_of_the_most_preferred_language_that_names_one(string? acceptLanguage, string locale)
    {
        string game = host.NewGame();

        await host.SaveOkAsync(game, "ANA", "phone", 1, acceptLanguage: acceptLanguage);

        Assert.Equal(locale, (await host.PageAsync(game, 0)).Single().Locale);
    }

    /// <summary>
    /// Pairs a label with the str sent, in the order name, device id, level, score, check, game.
    /// The limits are tested one step outside: 2^63 and -2^63 - 1 for the score, 2^31 for the
    /// level, 129 characters for the device id and 65 for the game. The entries written without
    /// Join hold escapes or bytes that Join would not produce.
    /// </summary>
    public static TheoryData<string, string> RefusedSaves => new()
    {
        { "score with a letter", LeaderboardHost.Join("ANA", "phone", "1", "12a", "0", "g") },
        { "empty score", LeaderboardHost.Join("ANA", "phone", "1", "", "0", "g") },
        { "score above 2^63-1", LeaderboardHost.Join("ANA", "phone", "1", "9223372036854775808", "0", "g") },
        { "score below -2^63", LeaderboardHost.Join("ANA", "phone", "1", "-9223372036854775809", "0", "g") },
        { "fractional score", LeaderboardHost.Join("ANA", "phone", "1", "1.5", "0", "g") },
        { "exponent score", LeaderboardHost.Join("ANA", "phone", "1", "1e3", "0", "g") },
        { "score with a space", LeaderboardHost.Join("ANA", "phone", "1", " 12", "0", "g") },
        { "score with a plus", LeaderboardHost.Join("ANA", "phone", "1", "+12", "0", "g") },
        { "score in other digits", LeaderboardHost.Join("ANA", "phone", "1", "١٢", "0", "g") },
        { "level not a number", LeaderboardHost.Join("ANA", "phone", "x", "12", "0", "g") },
        { "level above 32 bits", LeaderboardHost.Join("ANA", "phone", "2147483648", "12", "0", "g") },
        { "check not a number", LeaderboardHost.Join("ANA", "phone", "1", "12", "abc", "g") },
        { "five fields", LeaderboardHost.Join("ANA", "phone", "1", "12", "0") },
        { "seven fields", LeaderboardHost.Join("ANA", "phone", "1", "12", "0", "g", "more") },
        { "nothing", "" },
        { "name empty", LeaderboardHost.Join("", "phone", "1", "12", "0", "g") },
        { "name empty after cleaning", LeaderboardHost.Join(" ;,:\u0000\t", "phone", "1", "12", "0", "g") },
        { "device id empty", LeaderboardHost.Join("ANA", "", "1", "12", "0", "g") },
        { "device id too long", LeaderboardHost.Join("ANA", new string('p', 129), "1", "12", "0", "g") },
        { "device id with control character", LeaderboardHost.Join("ANA", "ph\none", "1", "12", "0", "g") },
        { "game empty", LeaderboardHost.Join("ANA", "phone", "1", "12", "0", "") },
        { "game too long", LeaderboardHost.Join("ANA", "phone", "1", "12", "0", new string('g', 65)) },
        { "name of a Hangul filler", LeaderboardHost.Join("\u3164", "phone", "1", "12", "0", "g") },
        { "name of blank Braille and half-width fillers", LeaderboardHost.Join("\u2800\uFFA0\u115F", "phone", "1", "12", "0", "g") },
        { "name of combining marks only", LeaderboardHost.Join("\u0301\u0308\u20DD", "phone", "1", "12", "0", "g") },
        { "device id with a right-to-left override", LeaderboardHost.Join("ANA", "ph\u202Eone", "1", "12", "0", "g") },
        { "device id with a zero-width space", LeaderboardHost.Join("ANA", "ph\u200Bone", "1", "12", "0", "g") },
        { "device id with a line separator", LeaderboardHost.Join("ANA", "ph\u2028one", "1", "12", "0", "g") },
        { "game with a zero-width joiner", LeaderboardHost.Join("ANA", "phone", "1", "12", "0", "g\u200D") },
        { "invalid UTF-8 bytes", "ANA,%FF%FE,1,5,0,g" },
        { "an overlong NUL", "ANA,%C0%80,1,5,0,g" },
        { "an overlong slash", "ANA,%E0%80%AF,1,5,0,g" },
        { "an encoded lone surrogate", "ANA,%ED%A0%80,1,5,0,g" },
        { "a cut escape", "ANA,phone%2,1,5,0,g" },
        { "an escape without hex digits", "ANA,ph%zzone,1,5,0,g" },
        { "a bad escape in the name", "%FFANA,phone,1,5,0,g" },
        { "a multi-byte character split by a comma", "ANA,ph%C3,%A9,1,5,0,g" },
    };

    [Theory]
    [MemberData(nameof(RefusedSaves))]
    public async Task Malformed_saves_are_refused_with_400_and_write_nothing(string why, string str)
    {
        // The count covers all games, which matters because many of these strings have no usable
        // game to look up. It can be compared safely since xUnit runs the tests of one class one
        // after another.
        long before = host.TotalRows();

        using HttpResponseMessage response = await host.SaveRawAsync(str);

        // Assert.True is used for its message, which names the failing case by its label.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{why}: answered {response.StatusCode}");
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        // The wording is left open here. The rule is that a refusal gives some reason as plain
        // text.
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
        Assert.Equal(before, host.TotalRows());
    }

    /// <summary>
    /// The fields are read from str alone: name and score as parameters of their own do not stand
    /// in for it.
    /// </summary>
    [Fact]
    public async Task A_save_without_its_str_parameter_is_refused()
    {
        using HttpResponseMessage response = await host.Http.GetAsync("/leaderboards/save-score.php?name=ANA&score=5");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("missing str", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task An_escaped_percent_sign_is_a_percent_sign_and_the_bytes_it_looks_like_are_refused()
    {
        string game = host.NewGame();

        // Join sends the percent sign as %25, so the server receives %25FF and must decode it
        // once. Decoding twice would turn the id into the byte FF.
        await host.SaveOkAsync(game, "ANA", "%FF", 5);
        using HttpResponseMessage bytes = await host.SaveRawAsync($"ANA,%FF,1,6,0,{game}");

        Assert.Equal(HttpStatusCode.BadRequest, bytes.StatusCode);
        // The refused save carried the higher score of 6, so a single row still at 5 shows that it
        // changed nothing.
        Assert.Equal(("%FF", "5"), (await host.PageAsync(game, 0)).Select(row => (row.Pid, row.Score)).Single());
    }

    /// <summary>
    /// The counterpart to the refused lengths of 65 and 129: both limits include their last value.
    /// </summary>
    [Fact]
    public async Task Identifiers_at_their_longest_are_accepted()
    {
        // Written out instead of taken from NewGame because the length must be exactly 64.
        string game = new('g', 64);
        string pid = new('p', 128);

        await host.SaveOkAsync(game, "ANA", pid, 7);

        Assert.Equal(pid, (await host.PageAsync(game, 0)).Single().Pid);
    }
}
