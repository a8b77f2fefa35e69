/*
 * Checks how the server ties a device id to a secret, by the status and text of its answers to
 * saves sent with the right secret, another one, a malformed one or none. The tests share one
 * running host, so each takes its own game name and its own device id; a reused id could already
 * be bound by another test. Page reads then confirm that refused saves left no trace on the board.
 */
using System.Net;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>A device id, public on every page, speaks only with the secret it was first sent with.</summary>
public sealed class DeviceSecretTests(LeaderboardHost host) : IClassFixture<LeaderboardHost>
{
    /// <summary>
    /// Both constants have 64 letters and digits, within the 32 to 128 characters the server
    /// accepts, so a refusal of either is about the binding and not the format.
    /// </summary>
    private const string Secret = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";
    private const string Other = "fedcba9876543210fedcba9876543210fedcba9876543210fedcba9876543210";

    [Fact]
    public async Task The_first_secret_binds_the_id_and_saves_with_another_or_none_are_refused()
    {
        string game = host.NewGame();
        Assert.Equal((HttpStatusCode.OK, "ok"), await host.SaveWithSecretAsync(game, "ANA", "bound-device", 100, Secret));

        Assert.Equal((HttpStatusCode.Forbidden, "this device id belongs to another device"), await host.SaveWithSecretAsync(game, "ANA", "bound-device", 9999, Other));
        // A missing secret is refused like a wrong one once the id is bound, and a different
        // player name makes no difference.
        Assert.Equal((HttpStatusCode.Forbidden, "this device id belongs to another device"), await host.SaveWithSecretAsync(game, "MALLORY", "bound-device", 9999, null));
        Assert.Equal((HttpStatusCode.OK, "ok"), await host.SaveWithSecretAsync(game, "ANA", "bound-device", 200, Secret));

        // One row at 200 shows two things: the refused 9999 was not stored, and the second
        // accepted save replaced the 100 instead of adding a row.
        Assert.Equal([new PageRow("ANA", "200", 1, 1, "bound-device", "")], await host.PageAsync(game, 0));
    }

    [Fact]
    public async Task Older_games_that_send_no_secret_still_save_under_an_id_no_secret_has_bound()
    {
        string game = host.NewGame();

        Assert.Equal((HttpStatusCode.OK, "ok"), await host.SaveWithSecretAsync(game, "OLD", "old-device", 50, null));
        Assert.Equal((HttpStatusCode.OK, "ok"), await host.SaveWithSecretAsync(game, "OLD", "old-device", 60, null));
        // Updated, the game sends its secret: the id is bound from then on.
        Assert.Equal((HttpStatusCode.OK, "ok"), await host.SaveWithSecretAsync(game, "OLD", "old-device", 70, Other));
        Assert.Equal(HttpStatusCode.Forbidden, (await host.SaveWithSecretAsync(game, "OLD", "old-device", 80, null)).Status);

        // The refused 80 must not show; 70 is the last score that was accepted.
        Assert.Equal("70", (await host.PageAsync(game, 0)).Single().Score);
    }

    /// <summary>
    /// Each case breaks one rule only: "short" has 5 characters, while the second has 35, a valid
    /// length, and fails on its space.
    /// </summary>
    [Theory]
    [InlineData("short", "the device secret must have 32 to 128 characters")]
    [InlineData("0123456789abcdef0123456789abcdef 12", "the device secret may hold only letters, digits, '-' and '_'")]
    public async Task A_secret_that_cannot_be_one_is_refused_and_binds_nothing(string secret, string reason)
    {
        string game = host.NewGame();
        string pid = game + "-device";

        Assert.Equal((HttpStatusCode.BadRequest, reason), await host.SaveWithSecretAsync(game, "ANA", pid, 100, secret));
        // The same id now takes a valid secret. Had the malformed one been bound, this save would
        // be answered with Forbidden.
        Assert.Equal((HttpStatusCode.OK, "ok"), await host.SaveWithSecretAsync(game, "ANA", pid, 100, Secret));
    }

    [Fact]
    public async Task Two_first_saves_with_different_secrets_at_once_bind_the_id_to_one_of_them()
    {
        string game = host.NewGame();
        // Even i send Secret and odd i send Other, ten saves each. WhenAll returns answers in the
        // order of its tasks, not of completion, so the parity of an index still tells which
        // secret was sent.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            host.SaveWithSecretAsync(game, "RACE", "raced-device", 100 + i, i % 2 == 0 ? Secret : Other)));

        // Distinct reduces ten equal statuses to one, so the list is exactly [OK] only if every
        // save with this secret went through.
        HttpStatusCode[] bySecret = [.. answers.Where((_, i) => i % 2 == 0).Select(a => a.Status).Distinct()];
        HttpStatusCode[] byOther = [.. answers.Where((_, i) => i % 2 == 1).Select(a => a.Status).Distinct()];
        // Between two bools, != is an exclusive or: it fails if both groups were accepted
        // throughout, and also if neither was.
        Assert.True(bySecret.SequenceEqual([HttpStatusCode.OK]) != byOther.SequenceEqual([HttpStatusCode.OK]),
            $"exactly one secret's saves went through: {string.Join(",", bySecret)} / {string.Join(",", byOther)}");
        Assert.All(answers, a => Assert.Contains(a.Status, new[] { HttpStatusCode.OK, HttpStatusCode.Forbidden }));
    }
}
