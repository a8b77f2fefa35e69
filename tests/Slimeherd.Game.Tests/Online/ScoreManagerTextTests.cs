/*
 * Pins down the text of leaderboard rows, the clean-up of player names, the loading, saving and
 * reset of stored settings, and the reduction of a server address to its origin. Tests that need a
 * client build one without a server address, write its settings first and then call LoadPrefs, so
 * that the score manager takes its values from them. Name clean-up and address reduction are
 * static calls and need no client.
 */
namespace Slimeherd.Game.Tests.Online;

/// <summary>The texts the client makes and the settings it keeps, without a server.</summary>
public sealed class ScoreManagerTextTests
{
    /// <summary>
    /// The name goes into the settings before LoadPrefs runs, as it would on a real start. The
    /// caller owns the client and must dispose it.
    /// </summary>
    private static ClientHost ClientNamed(string name)
    {
        var client = new ClientHost(origin: null);
        client.Settings.SetString(ScoreManager.PlayerNameKey, name);
        client.Scores.LoadPrefs();
        return client;
    }

    /// <summary>
    /// A position of zero or less prints as "?". Dots fill up a short name, while names of 22 and
    /// 23 letters get none and are not cut. Ten digits are a minimum: -42 gives a sign and ten
    /// digits, and a score of 14 digits is printed whole.
    /// </summary>
    [Theory]
    [InlineData(3, "ABC", 12345L, "3.ABC...................0000012345\n")]
    [InlineData(0, "ABC", 7L, "?.ABC...................0000000007\n")]
    [InlineData(-4, "ABC", 7L, "?.ABC...................0000000007\n")]
    [InlineData(12, "ABCDEFGHIJKLMNOPQRSTUV", 1L, "12.ABCDEFGHIJKLMNOPQRSTUV0000000001\n")]
    [InlineData(12, "ABCDEFGHIJKLMNOPQRSTUVW", 1L, "12.ABCDEFGHIJKLMNOPQRSTUVW0000000001\n")]
    [InlineData(1, "", -42L, "1.......................-0000000042\n")]
    [InlineData(1, "X", 98765432109876L, "1.X.....................98765432109876\n")]
    public void Rows_of_other_players_are_position_name_dots_and_ten_digits(int pos, string name, long score, string row)
    {
        using var client = ClientNamed("SOMEONE");
        Assert.Equal(row, client.Scores.FormatLeaderboardRow(pos, name, score, "another-device"));
    }

    [Fact]
    public void The_own_row_needs_the_name_the_device_and_a_position()
    {
        // The name is stored in lower case, yet the row "ANA" counts as the player's own and the
        // row "ana" does not. The stored name is thus raised to upper case, while the row's name
        // is compared as it stands.
        using var client = ClientNamed("ana");
        string id = client.DeviceId;
        Assert.Equal("<color=#FF9F1C>2.ANA...................0000000010\n</color>", client.Scores.FormatLeaderboardRow(2, "ANA", 10, id));
        Assert.DoesNotContain("<color", client.Scores.FormatLeaderboardRow(2, "ANA", 10, "another-device"));
        Assert.DoesNotContain("<color", client.Scores.FormatLeaderboardRow(2, "BEA", 10, id));
        Assert.DoesNotContain("<color", client.Scores.FormatLeaderboardRow(0, "ANA", 10, id));
        Assert.DoesNotContain("<color", client.Scores.FormatLeaderboardRow(2, "ana", 10, id));
    }

    /// <summary>
    /// The angle brackets and the equals sign are not separators, so they stay and count towards
    /// the ten: "abc&lt;size=99&gt;" ends after its first 9. A name made only of separators becomes
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("a b;c,d:e", "ABCDE")]
    [InlineData("slimeherders", "SLIMEHERDE")]
    [InlineData("  ;;  ", "")]
    [InlineData("Zoë", "ZOË")]
    [InlineData("abc<size=99>", "ABC<SIZE=9")]
    public void Names_are_upper_cased_stripped_of_separators_and_cut_to_ten(string typed, string fixedName)
    {
        Assert.Equal(fixedName, ScoreManager.FixPlayerName(typed));
    }

    /// <summary>
    /// 9876543210 is above the largest 32-bit number, 2147483647, so it would not come back if the
    /// score passed through an int. A missing value and an unreadable one both save as 0, but only
    /// the unreadable one is logged.
    /// </summary>
    [Theory]
    [InlineData(null, "0")]
    [InlineData("9876543210", "9876543210")]
    [InlineData("-5", "-5")]
    [InlineData("twelve", "0")]
    public void A_stored_best_score_loads_as_a_64_bit_number_and_saves_back_unchanged(string? hiScore, string saved)
    {
        using var client = new ClientHost(origin: null);
        if (hiScore != null) client.Settings.SetString(ScoreManager.HiScoreKey, hiScore);
        client.Scores.LoadPrefs();
        client.Scores.SavePrefs();
        Assert.Equal(saved, client.Settings.GetString(ScoreManager.HiScoreKey));
        Assert.Equal(hiScore == "twelve", client.Log.Contains("is not a whole number"));
    }

    [Fact]
    public void Reset_clears_every_setting_but_the_installations_identity_and_address()
    {
        using var client = ClientNamed("ana");
        string id = client.DeviceId;
        // Read before the reset, so that the same call afterwards shows whether the secret
        // survived.
        string secret = Engine.Services.DeviceSecret.Get(client.Settings, client.Log);
        client.Settings.SetInt("GEMS", 40);
        client.Settings.SetString(ScoreManager.HiScoreKey, "77");
        client.Settings.SetString(LeaderboardAddress.SettingsKey, "https://scores.example.org");
        client.Scores.ResetScores();
        Assert.False(client.Settings.HasKey("GEMS"));
        Assert.False(client.Settings.HasKey(ScoreManager.HiScoreKey));
        Assert.False(client.Settings.HasKey(ScoreManager.PlayerNameKey));
        Assert.Equal(id, client.DeviceId);
        // The leaderboard binds the id to its secret: a reset that made a new secret would lock the id out.
        Assert.Equal(secret, Engine.Services.DeviceSecret.Get(client.Settings, client.Log));
        Assert.Equal("https://scores.example.org", client.Settings.GetString(LeaderboardAddress.SettingsKey));
        // Before the reset this row would have been the player's own. Now it is plain although the
        // id still matches, so the name in memory is cleared as well as the setting.
        Assert.DoesNotContain("<color", client.Scores.FormatLeaderboardRow(1, "ANA", 1, id));
    }

    /// <summary>
    /// Path, query, closing slash and outer spaces fall away, and a port stays. Another scheme, a
    /// missing scheme or a user name in the address gives null instead of a shortened address.
    /// </summary>
    [Theory]
    [InlineData("https://scores.example.org/some/path?x=1", "https://scores.example.org")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080")]
    [InlineData("  https://[::1]:9/  ", "https://[::1]:9")]
    [InlineData("ftp://scores.example.org", null)]
    [InlineData("scores.example.org", null)]
    [InlineData("https://user:pw@scores.example.org", null)]
    public void The_server_address_is_reduced_to_its_origin(string address, string? origin)
    {
        Assert.Equal(origin, LeaderboardAddress.ToOrigin(address));
    }
}
