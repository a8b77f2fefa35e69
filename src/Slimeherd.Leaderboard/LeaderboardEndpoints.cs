using System.Diagnostics;
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;

namespace Slimeherd.Leaderboard;

/// <summary>
/// Answers the game's requests: a save (GET, or POST with a form body), a page and a rank (GET), a replay
/// (POST to verify it, GET to watch it); anything else is refused with a short reason.
/// </summary>
internal sealed class LeaderboardEndpoints : IAsyncDisposable
{
    public const string SavePath = "/leaderboards/save-score.php";
    public const string PagePath = "/leaderboards/load-scores.php";
    public const string RankPath = "/leaderboards/get-rank.php";
    public const string ReplayPath = ReplayEndpoints.Path;

    /// <summary>The largest save body: the same fields as the query of a GET save.</summary>
    public const int MaxSaveBodyBytes = 16 * 1024;

    private const string FormType = "application/x-www-form-urlencoded";

    private readonly IScoreStore store;
    private readonly RequestLog log;
    private readonly LeaderboardServerOptions options;
    private readonly ReplayQueue? replayQueue;
    private readonly ServedGames games;
    private readonly Board board;
    private readonly DeviceCheck devices;
    private readonly PerMinuteLimits saveLimits;
    private readonly PerMinuteLimits replayLimits;
    private readonly ReplayEndpoints replays;

    /// <param name="replayQueue">Where posted replays wait to be verified; null when the server verifies none.</param>
    /// <param name="buildId">The build whose replays the verifier plays.</param>
    public LeaderboardEndpoints(IScoreStore store, RequestLog log, LeaderboardServerOptions options, ReplayQueue? replayQueue = null, string? buildId = null)
    {
        this.store = store;
        this.log = log;
        this.options = options;
        this.replayQueue = replayQueue;
        games = new ServedGames(options.Games, options.Time);
        board = options.VerifiedOnly ? Board.Verified : Board.Every;
        devices = new DeviceCheck(store);
        saveLimits = new PerMinuteLimits(options.Limits.SavesPerMinutePerAddress, options.Limits.SavesPerMinutePerDevice, "saves", log);
        // A replay follows each save: it has an allowance of its own, as large.
        replayLimits = new PerMinuteLimits(options.Limits.SavesPerMinutePerAddress, options.Limits.SavesPerMinutePerDevice, "replays", log);
        replays = new ReplayEndpoints(store, replayQueue, buildId, options, games, devices, replayLimits, log);
    }

    public async Task HandleAsync(HttpContext context)
    {
        long started = Stopwatch.GetTimestamp();
        Reply reply;
        try
        {
            reply = await AnswerAsync(context);
        }
        catch (Exception e) when (e is BadHttpRequestException or OperationCanceledException && context.RequestAborted.IsCancellationRequested)
        {
            reply = Reply.Refused(StatusCodes.Status400BadRequest, "the request was cut off");
        }
        catch (BadHttpRequestException e)
        {
            reply = Reply.Refused(e.StatusCode, e.Message);
        }
        catch (Exception e)
        {
            reply = Reply.Text(StatusCodes.Status500InternalServerError, "server error") with { Note = e.GetType().Name + ": " + e.Message };
        }
        await WriteAsync(context, reply);
        if (reply.Status != StatusCodes.Status429TooManyRequests)
        {
            log.Write(context.Request.Method, context.Request.Path.Value ?? "", reply, Stopwatch.GetElapsedTime(started));
        }
    }

    private async Task<Reply> AnswerAsync(HttpContext context)
    {
        HttpRequest request = context.Request;
        string? path = request.Path.Value;
        if (path is not (SavePath or PagePath or RankPath or ReplayPath))
        {
            return Reply.Refused(StatusCodes.Status404NotFound, "not found");
        }
        bool posts = path is SavePath or ReplayPath;
        bool post = HttpMethods.IsPost(request.Method) && posts;
        if (!HttpMethods.IsGet(request.Method) && !post)
        {
            context.Response.Headers.Allow = posts ? "GET, POST" : "GET";
            return Reply.Refused(StatusCodes.Status405MethodNotAllowed, posts ? "only GET and POST are answered" : "only GET is answered");
        }
        if (options.RefuseBrowserRequests && BrowserSent(request))
        {
            return Reply.Refused(StatusCodes.Status403Forbidden, "requests from web pages are not answered");
        }
        if (!post && context.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == true)
        {
            return Reply.Refused(StatusCodes.Status413PayloadTooLarge, "a request body is only accepted with POST");
        }
        // A posted replay names its player in the query; its body is the replay.
        bool form = post && path == SavePath;
        string? parameters = form ? await ReadFormAsync(request, context.RequestAborted) : request.QueryString.Value;
        if (parameters is null)
        {
            return Reply.Refused(StatusCodes.Status415UnsupportedMediaType, $"a save is posted as {FormType}");
        }
        QueryParameters? query = QueryParameters.Parse(parameters, out string reason);
        if (query is null)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, reason);
        }
        return path switch
        {
            SavePath => await SaveAsync(context, query),
            PagePath => await LoadPageAsync(query, context.RequestAborted),
            RankPath => await RankAsync(query, context.RequestAborted),
            _ when post => await replays.PostAsync(context, query),
            _ => await replays.GetAsync(query, context.RequestAborted),
        };
    }

    // The game's client sends neither; every current browser sends a Sec-Fetch header, and an Origin with a POST.
    private static bool BrowserSent(HttpRequest request) =>
        request.Headers.ContainsKey("Origin") || request.Headers.Keys.Any(name => name.StartsWith("Sec-Fetch-", StringComparison.OrdinalIgnoreCase));

    /// <summary>The form body of a POST, or null when it is not a form.</summary>
    private static async Task<string?> ReadFormAsync(HttpRequest request, CancellationToken cancel)
    {
        if (!request.HasFormContentType || !request.ContentType!.StartsWith(FormType, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        // Latin-1 keeps every byte a character of its own, so a raw non-ASCII byte is refused by the decoder.
        using var reader = new StreamReader(request.Body, System.Text.Encoding.Latin1);
        return await reader.ReadToEndAsync(cancel);
    }

    private async Task<Reply> SaveAsync(HttpContext context, QueryParameters query)
    {
        SaveRequest? save = SaveRequest.Read(query, context.Request.Headers.AcceptLanguage.ToString(), out string reason);
        if (save is null)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, reason);
        }
        if (games.RefusesRun(save.Game, out _) is { } refusal)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, refusal);
        }
        if (await saveLimits.RefuseAsync(context, save.Pid, options.Limits.RefusalDelay) is { } tooMany)
        {
            return tooMany;
        }
        if (await devices.RefuseAsync(context, save.Pid, secretRequired: false) is { } refused)
        {
            return refused with { PidHash = HashPid(save.Pid) };
        }
        await store.SaveAsync(save);
        return Reply.Text(StatusCodes.Status200OK, "ok") with { PidHash = HashPid(save.Pid) };
    }

    private async Task<Reply> LoadPageAsync(QueryParameters query, CancellationToken cancel)
    {
        PageRequest? page = PageRequest.Read(query, options.Limits.DeepestPage, out string reason);
        if (page is null || !games.Serves(page.Game))
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, page is null ? reason : "unknown game");
        }
        return Reply.Json(PageJson.Write(await store.LoadPageAsync(page.Game, page.Page, board, cancel)));
    }

    private async Task<Reply> RankAsync(QueryParameters query, CancellationToken cancel)
    {
        RankRequest? rank = RankRequest.Read(query, out string reason);
        if (rank is null || !games.Serves(rank.Game))
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, rank is null ? reason : "unknown game");
        }
        long position = await store.RankOfAsync(rank.Game, rank.Score, board, cancel);
        return Reply.Text(StatusCodes.Status200OK, position.ToString(CultureInfo.InvariantCulture)) with { PidHash = HashPid(query.Decoded("pid")) };
    }

    /// <summary>A 429 that says, in its Retry-After header and its text, how many seconds to wait.</summary>
    public static Reply TooMany(HttpContext context, RateLimitLease lease, string reason)
    {
        int seconds = lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan wait) ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) : 60;
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return Reply.Refused(StatusCodes.Status429TooManyRequests, $"{reason}: try again in {seconds} s");
    }

    private string? HashPid(string? pid) => log.Enabled && !string.IsNullOrEmpty(pid) ? log.HashPid(pid) : null;

    public static async Task WriteAsync(HttpContext context, Reply reply)
    {
        if (context.Response.HasStarted || context.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        HttpResponse response = context.Response;
        response.StatusCode = reply.Status;
        response.ContentType = reply.ContentType;
        response.ContentLength = reply.Body.Length;
        response.Headers.CacheControl = "no-store";
        await response.Body.WriteAsync(reply.Body);
    }

    public async ValueTask DisposeAsync()
    {
        // Replays under way end first: their verified scores are written while the store is still open.
        if (replayQueue is not null)
        {
            await replayQueue.DisposeAsync();
        }
        saveLimits.Dispose();
        replayLimits.Dispose();
    }
}
