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
    public async Task Wrong_options_stop_with_a_message_and_exit_code_2(string args, string message)
    {
        int exitCode = await Program.RunAsync(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, error, CancellationToken.None);

        Assert.Equal(2, exitCode);
        Assert.Contains(message, error.ToString());
        Assert.False(File.Exists("x.db"));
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
