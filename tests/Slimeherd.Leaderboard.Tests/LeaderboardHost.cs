using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// A real server on 127.0.0.1 with a free port and a database in a temporary folder, and a client
/// that sends requests the way the game does. Tests share one host and keep apart by game name.
/// </summary>
public class LeaderboardHost : IAsyncLifetime
{
    private int games;

    public string Folder { get; } = Directory.CreateTempSubdirectory("slimeherd-leaderboard-").FullName;

    public string DatabasePath => Path.Combine(Folder, "scores.db");

    public LeaderboardServer Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    /// <summary>The server's log lines of requests it answered with 500, each with the error behind it.</summary>
    public ConcurrentQueue<string> ServerErrors { get; } = new();

    public virtual async Task InitializeAsync()
    {
        await StartAsync(new LeaderboardServerOptions
        {
            DatabasePath = DatabasePath, Games = OpenLimits.Games, Limits = OpenLimits.Limits, Log = KeepServerErrors,
        });
    }

    protected async Task StartAsync(LeaderboardServerOptions options)
    {
        Server = await LeaderboardServer.StartAsync(options);
        Http = new HttpClient { BaseAddress = Server.BaseAddress };
    }

    public virtual async Task DisposeAsync()
    {
        Http?.Dispose();
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
        Directory.Delete(Folder, recursive: true);
    }

    protected void KeepServerErrors(string line)
    {
        if (line.Contains(" 500 ", StringComparison.Ordinal))
        {
            ServerErrors.Enqueue(line);
        }
    }

    /// <summary>A game name no other test uses, so that each test starts with an empty leaderboard.</summary>
    public virtual string NewGame() => $"game{Interlocked.Increment(ref games)}";

    /// <summary>Saves as the game does: each field percent-encoded, then joined with ",".</summary>
    public Task<HttpResponseMessage> SaveAsync(string game, string name, string pid, long score, int level = 1, string? acceptLanguage = null) =>
        SaveRawAsync(Join(name, pid, level.ToString(), score.ToString(), "0", game), acceptLanguage);

    /// <summary>Saves six fields given as text, each percent-encoded.</summary>
    public static string Join(params string[] fields) => string.Join(",", fields.Select(Uri.EscapeDataString));

    public Task<HttpResponseMessage> SaveRawAsync(string str, string? acceptLanguage = null)
    {
        // Sent as it stands: the client would otherwise escape a "%" that starts no valid escape.
        var url = new Uri(new Uri(Server.BaseAddress, "/leaderboards/save-score.php") + "?str=" + str,
            new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (acceptLanguage is not null)
        {
            request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        }
        return Http.SendAsync(request);
    }

    public async Task SaveOkAsync(string game, string name, string pid, long score, int level = 1, string? acceptLanguage = null)
    {
        using HttpResponseMessage response = await SaveAsync(game, name, pid, score, level, acceptLanguage);
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"save of {name}/{score} answered {response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
    }

    public async Task<IReadOnlyList<PageRow>> PageAsync(string game, int page)
    {
        using HttpResponseMessage response = await Http.GetAsync($"/leaderboards/load-scores.php?p={page}&game={Uri.EscapeDataString(game)}");
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"page {page} answered {response.StatusCode}: {body}");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return ReadPage(body);
    }

    /// <summary>Every row of the game, page after page, as the leaderboard screen would walk them.</summary>
    public async Task<IReadOnlyList<PageRow>> AllRowsAsync(string game)
    {
        var rows = new List<PageRow>();
        for (int page = 0; ; page++)
        {
            IReadOnlyList<PageRow> next = await PageAsync(game, page);
            rows.AddRange(next);
            if (next.Count < 9)
            {
                return rows;
            }
        }
    }

    public async Task<string> RankAsync(string game, long score, string name = "ANY", string pid = "any")
    {
        string query = $"score={score}&name={Uri.EscapeDataString(name)}&pid={Uri.EscapeDataString(pid)}&game={Uri.EscapeDataString(game)}";
        using HttpResponseMessage response = await Http.GetAsync("/leaderboards/get-rank.php?" + query);
        string body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"rank of {score} answered {response.StatusCode}: {body}");
        return body;
    }

    /// <summary>The number of rows of every game, read from the database file itself.</summary>
    public virtual long TotalRows()
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM scores";
        return (long)command.ExecuteScalar()!;
    }

    public static IReadOnlyList<PageRow> ReadPage(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        return document.RootElement.GetProperty("scores").EnumerateArray().Select(row => new PageRow(
            row.GetProperty("name").GetString()!,
            row.GetProperty("score").GetString()!,
            row.GetProperty("level").GetInt32(),
            row.GetProperty("position").GetInt32(),
            row.GetProperty("pid").GetString()!,
            row.GetProperty("locale").GetString()!)).ToList();
    }
}
