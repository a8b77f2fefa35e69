using System.Text.RegularExpressions;

namespace Slimeherd.Leaderboard.Tests;

public sealed partial class CommandLineTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();
    private readonly TextWriter log;

    public CommandLineTests() => log = TextWriter.Synchronized(output);

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("", "--urls is missing")]
    [InlineData("--urls http://127.0.0.1:0", "--db is missing")]
    [InlineData("--bogus", "Unknown option \"--bogus\"")]
    [InlineData("serve", "Unknown option \"serve\"")]
    [InlineData("--urls", "--urls needs a value")]
    [InlineData("--urls http://127.0.0.1:0 --db", "--db needs a value")]
    [InlineData("--urls= --db x.db", "--urls needs a value")]
    [InlineData("--urls http://127.0.0.1:0 --urls http://127.0.0.1:1 --db x.db", "--urls is given twice")]
    [InlineData("--urls http://127.0.0.1:0 --db x.db --cert-password-env PASSWORD", "need --cert")]
    [InlineData("--urls http://0.0.0.0:8080 --db x.db", "only served on loopback")]
    [InlineData("--urls https://0.0.0.0:8443 --db x.db", "needs a certificate")]
    [InlineData("--urls 127.0.0.1:8080 --db x.db", "http:// or https://")]
    [InlineData("--urls https://127.0.0.1:0 --db x.db --cert c.pfx --cert-password-env SLIMEHERD_TEST_UNSET_VARIABLE", "SLIMEHERD_TEST_UNSET_VARIABLE (from --cert-password-env) is not set")]
    [InlineData("--urls https://127.0.0.1:0 --db x.db --cert missing.pfx", "does not exist")]
    [InlineData("--urls http://127.0.0.1:0 --db x.db --db-env SLIMEHERD_DB", "not both")]
    [InlineData("--urls http://127.0.0.1:0 --db-env SLIMEHERD_TEST_UNSET_VARIABLE", "SLIMEHERD_TEST_UNSET_VARIABLE (from --db-env) is not set")]
    [InlineData("--urls http://127.0.0.1:0 --db postgres://board:secret@db.example/scores", "PGPASSWORD")]
    [InlineData("--urls http://127.0.0.1:0 --db postgres://board@db.example", "name one database")]
    [InlineData("--urls http://127.0.0.1:0 --db postgres://board@db.example/scores?timeout=3", "\"timeout=3\" is not understood")]
    [InlineData("--urls http://127.0.0.1:0 --db x.db --saves-per-minute-per-device 0", "SavesPerMinutePerDevice must be 1 or more")]
    [InlineData("--urls http://127.0.0.1:0 --db x.db --deepest-page ten", "--deepest-page needs a whole number")]
    [InlineData("--urls http://127.0.0.1:0 --db x.db --trusted-proxy proxy.example", "--trusted-proxy needs IP addresses")]
    [InlineData("--urls http://127.0.0.1:0 --db x.db --games ok,bad\u200Bname", "is not usable")]
    public async Task Wrong_options_stop_with_a_message_and_exit_code_2(string args, string message)
    {
        int exitCode = await Program.RunAsync(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, error, CancellationToken.None);

        Assert.Equal(2, exitCode);
        Assert.Contains(message, error.ToString());
        Assert.False(File.Exists("x.db"));
    }

    [Theory]
    [InlineData("postgres://board@db.example/scores", "Host=db.example;Database=scores;Username=board")]
    [InlineData("postgresql://board@db.example:6543/scores?sslmode=require", "Host=db.example;Port=6543;Database=scores;Username=board;SSL Mode=Require")]
    [InlineData("postgres://board@/scores?host=/var/run/postgresql", "Host=/var/run/postgresql;Database=scores;Username=board")]
    [InlineData("postgres://board@[::1]/scores", "Host=::1;Database=scores;Username=board")]
    public void A_postgres_address_becomes_its_connection_string(string address, string expected)
    {
        var want = new Npgsql.NpgsqlConnectionStringBuilder(expected);
        var got = new Npgsql.NpgsqlConnectionStringBuilder(PostgresAddress.ToConnectionString(address, passwordAllowed: false));

        Assert.True(want.EquivalentTo(got), $"{got.ConnectionString} is not {expected}");
    }

    [Fact]
    public void A_password_may_come_in_an_address_from_the_environment_and_never_shows_in_a_refusal()
    {
        string connection = PostgresAddress.ToConnectionString("postgres://board:s%3Acret@db.example/scores", passwordAllowed: true);

        Assert.Equal("s:cret", new Npgsql.NpgsqlConnectionStringBuilder(connection).Password);
        var refusal = Assert.Throws<ArgumentException>(() => PostgresAddress.ToConnectionString("postgres://board:s3cret@db.example/scores", passwordAllowed: false));
        Assert.DoesNotContain("s3cret", refusal.Message);
    }

    [Fact]
    public async Task Help_prints_the_usage()
    {
        int exitCode = await Program.RunAsync(["--help"], output, error, CancellationToken.None);

        Assert.Equal(0, exitCode);
        Assert.Contains("--urls URL", output.ToString());
    }

    [Fact]
    public async Task The_server_runs_until_stopped_and_logs_requests_without_device_ids()
    {
        using var stop = new CancellationTokenSource();
        Task<int> running = Program.RunAsync(["--urls=http://127.0.0.1:0", "--db", folder.File("scores.db"), "--games=g"], log, error, stop.Token);
        Uri address = await WaitForAddressAsync(running);
        using var http = new HttpClient { BaseAddress = address };

        Assert.Equal("ok", await http.GetStringAsync("/leaderboards/save-score.php?str=ANA,secret-device-id,1,5,0,g"));
        Assert.Equal("1", await http.GetStringAsync("/leaderboards/get-rank.php?score=5&name=ANA&pid=secret-device-id&game=g"));
        await stop.CancelAsync();

        Assert.Equal(0, await running);
        string lines = Logged();
        Assert.Matches(@"GET /leaderboards/save-score\.php 200 [\d.]+ ms device [0-9a-f]{8}", lines);
        Assert.DoesNotContain("secret-device-id", lines);
        Assert.Single(DeviceHashes().Matches(lines).Select(match => match.Value).Distinct());
    }

    private async Task<Uri> WaitForAddressAsync(Task<int> running)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline && !running.IsCompleted)
        {
            Match listening = Regex.Match(Logged(), @"listening on (\S+)");
            if (listening.Success)
            {
                return new Uri(listening.Groups[1].Value);
            }
            await Task.Delay(25);
        }
        throw new InvalidOperationException($"the server did not start: {error}");
    }

    // The synchronized writer locks itself while it writes.
    private string Logged()
    {
        lock (log)
        {
            return output.ToString();
        }
    }

    [GeneratedRegex("device [0-9a-f]{8}")]
    private static partial Regex DeviceHashes();
}
