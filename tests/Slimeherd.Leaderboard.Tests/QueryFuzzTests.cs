/*
 * Feeds generated queries to the parser and to the page, rank and save readers, directly and
 * without a running server. Three tests build a request from random values, encode it, and expect
 * the same values back from QueryParameters.Parse followed by the matching Read. The last test
 * glues fragments into mostly broken queries and gives each one that parses to all three readers.
 * It checks that a reader returns either a request or a reason, and that accepted requests keep
 * the field rules.
 */
using System.Globalization;
using CsCheck;
using Slimeherd.TestSupport;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// The server's readers of the three query strings: what the game sends is read back exactly, whatever
/// the names and ids hold; anything else is refused with a reason, and no query gets an exception past them.
/// </summary>
public sealed class QueryFuzzTests
{
    /// <summary>Ids and game names as a game may send them: visible characters only (the server refuses hidden ones).</summary>
    private static readonly Gen<string> Identifier = FuzzText.Valid(20)
        .Where(text => text.Length is > 0 and <= FieldRules.MaxGameLength && text.EnumerateRunes().All(IsVisible));

    /// <summary>
    /// Enumerating runes turns a lone surrogate into the replacement character, so refusing that
    /// character also drops ill-formed text.
    /// </summary>
    private static bool IsVisible(System.Text.Rune rune) => rune != System.Text.Rune.ReplacementChar
        && System.Text.Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate);

    /// <summary>
    /// Names are not filtered like identifiers, because the save reader cleans them itself and the
    /// rank request does not keep them.
    /// </summary>
    private static readonly Gen<string> Name = FuzzText.Any(14);

    // As the game writes its requests: each value percent-encoded (RFC 3986), numbers in plain decimal.
    private static string Encode(string value) => Uri.EscapeDataString(value);

    /// <summary>
    /// The invariant culture keeps the minus sign a plain hyphen; some cultures write another
    /// character.
    /// </summary>
    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_page_request_as_the_game_sends_it_is_read_back_exactly()
    {
        Gen.Select(Identifier, Gen.Int[0, int.MaxValue]).Sample(t =>
        {
            var (game, page) = t;
            var query = QueryParameters.Parse("?p=" + Number(page) + "&game=" + Encode(game), out string reason);

            // The limit is the largest int, so no generated page can be refused for being too
            // high.
            var request = PageRequest.Read(query!, int.MaxValue, out reason);

            Assert.Equal(new PageRequest(game, page), request);
            Assert.Equal("", reason);
        }, iter: FuzzCases.Count);
    }

    [Fact]
    public void A_rank_request_as_the_game_sends_it_is_read_back_exactly()
    {
        Gen.Select(Identifier, Gen.Long, Name, Identifier).Sample(t =>
        {
            var (game, score, name, pid) = t;
            var query = QueryParameters.Parse("?score=" + Number(score) + "&name=" + Encode(name) + "&pid=" + Encode(pid) + "&game=" + Encode(game),
                out string reason);

            var request = RankRequest.Read(query!, out reason);

            // The name and id are sent but are not part of the request read, so even an empty name
            // must not cause a refusal.
            Assert.Equal(new RankRequest(game, score), request);
            Assert.Equal("", reason);
        }, iter: FuzzCases.Count);
    }

    [Fact]
    public void A_save_as_the_game_sends_it_is_read_back_with_its_name_cleaned_or_refused_for_an_empty_name()
    {
        Gen.Select(Name, Identifier, Gen.Int, Gen.Long, Gen.Int, Identifier).Sample(t =>
        {
            var (name, pid, level, score, check, game) = t;
            // Each value is encoded before joining, so a comma inside a name becomes %2C and only
            // the five separating commas stay bare.
            string str = string.Join(",", Encode(name), Encode(pid), Number(level), Number(score), Number(check), Encode(game));

            var request = SaveRequest.Read(QueryParameters.Parse("?str=" + str, out _)!, "pt-BR", out string reason);

            // The expected name comes from the same cleaning code, so this shows that the reader
            // applies it, not that the cleaning itself is right.
            string cleaned = PlayerName.Clean(name);
            // A name that cleans to nothing must be reported as empty, whatever ShowsAsNothing
            // would say of it.
            if (cleaned.Length == 0 || PlayerName.ShowsAsNothing(cleaned))
            {
                Assert.Null(request);
                Assert.Equal(cleaned.Length == 0 ? "empty name" : "the name shows as nothing", reason);
                return;
            }
            // The locale is the region of the accepted language in lower case: pt-BR gives br.
            Assert.Equal(new SaveRequest(game, pid, cleaned, level, score, check, "br"), request);
        }, iter: FuzzCases.Count);
    }

    /// <summary>
    /// The weights add up to 10, so about 4 pieces in 10 are free text and 2 in 10 parameter names.
    /// The fixed pieces include cut-off UTF-8 such as %C3, an encoded surrogate (%ED%A0%80), a
    /// full-width digit and a number one below the smallest long.
    /// </summary>
    private static readonly Gen<string> Piece = Gen.Frequency(
        (4, FuzzText.Any(8)),
        (2, Gen.OneOf("&", "=", ",", "?", "+", "%", "%2C", "%26", "%3D", "%00", "%zz", "%D8%00", "%ED%A0%80", "%C3", "%F0%9F", "%FF")),
        (2, Gen.OneOf("p=", "game=", "score=", "name=", "pid=", "str=")),
        (1, Gen.Long.Select(Number)),
        (1, Gen.OneOf("-", "+1", "1.0", "1e3", "\uFF11", "99999999999999999999", "-9223372036854775809")));

    private static readonly Gen<string> Queries = Piece.Array[0, 16].Select(pieces => "?" + string.Concat(pieces));

    [Fact]
    public void Any_query_is_read_or_refused_with_a_reason_and_what_is_read_keeps_the_rules()
    {
        Gen.Select(Queries, FuzzText.Any(20)).Sample(t =>
        {
            var (raw, acceptLanguage) = t;
            var query = QueryParameters.Parse(raw, out string queryReason);
            if (query is null)
            {
                Assert.NotEqual("", queryReason); // a parameter given twice, or not well encoded
                return;
            }

            // All three readers get the same query, whichever parameters it happens to hold; one
            // that lacks what a reader needs must come back as null with a reason.
            var page = PageRequest.Read(query, 1000, out string pageReason);
            var rank = RankRequest.Read(query, out string rankReason);
            var save = SaveRequest.Read(query, acceptLanguage, out string saveReason);

            // True when exactly one of the two is present: a request with an empty reason, or null
            // with a reason.
            Assert.True(page is null != (pageReason == ""), $"page: {page} / '{pageReason}'");
            Assert.True(rank is null != (rankReason == ""), $"rank: {rank} / '{rankReason}'");
            Assert.True(save is null != (saveReason == ""), $"save: {save} / '{saveReason}'");
            if (page is not null)
            {
                Assert.Null(FieldRules.CheckGame(page.Game));
                Assert.InRange(page.Page, 0, 1000);
            }
            if (rank is not null)
            {
                Assert.Null(FieldRules.CheckGame(rank.Game));
            }
            if (save is not null)
            {
                Assert.Null(FieldRules.CheckGame(save.Game));
                Assert.Null(FieldRules.CheckPid(save.Pid));
                // Cleaning an accepted name again must change nothing.
                Assert.Equal(save.Name, PlayerName.Clean(save.Name));
                Assert.False(PlayerName.ShowsAsNothing(save.Name));
                // Length is counted in code points, so an emoji stored as two chars counts once.
                Assert.InRange(save.Name.EnumerateRunes().Count(), 1, PlayerName.MaxLength);
                Assert.True(save.Locale.Length == 0 || (save.Locale.Length == 2 && save.Locale.All(char.IsAsciiLetterLower)), save.Locale);
            }
        }, iter: FuzzCases.Count, print: t => t.Item1);
    }
}
