using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http.Features;

namespace Slimeherd.Leaderboard;

/// <summary>Answers the game's three GET requests; anything else is refused with a short reason.</summary>
internal sealed class LeaderboardEndpoints(ScoreDatabase database, RequestLog log)
{
    public const string SavePath = "/leaderboards/save-score.php";
    public const string PagePath = "/leaderboards/load-scores.php";
    public const string RankPath = "/leaderboards/get-rank.php";

    public async Task HandleAsync(HttpContext context)
    {
        long started = Stopwatch.GetTimestamp();
        Reply reply;
        try
        {
            reply = await AnswerAsync(context);
        }
        catch (Exception e)
        {
            reply = Reply.Text(StatusCodes.Status500InternalServerError, "server error") with { Note = e.GetType().Name + ": " + e.Message };
        }
        await WriteAsync(context, reply);
        log.Write(context.Request.Method, context.Request.Path.Value ?? "", reply, Stopwatch.GetElapsedTime(started));
    }

    private async Task<Reply> AnswerAsync(HttpContext context)
    {
        HttpRequest request = context.Request;
        string? path = request.Path.Value;
        if (path is not (SavePath or PagePath or RankPath))
        {
            return Reply.Refused(StatusCodes.Status404NotFound, "not found");
        }
        if (!HttpMethods.IsGet(request.Method))
        {
            context.Response.Headers.Allow = "GET";
            return Reply.Refused(StatusCodes.Status405MethodNotAllowed, "only GET is answered");
        }
        if (context.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == true)
        {
            return Reply.Refused(StatusCodes.Status413PayloadTooLarge, "a request body is not accepted");
        }
        QueryParameters? query = QueryParameters.Parse(request.QueryString.Value);
        if (query is null)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, "a parameter is given more than once");
        }
        return path switch
        {
            SavePath => await SaveAsync(query, request.Headers.AcceptLanguage.ToString()),
            PagePath => LoadPage(query),
            _ => Rank(query),
        };
    }

    private async Task<Reply> SaveAsync(QueryParameters query, string acceptLanguage)
    {
        SaveRequest? save = SaveRequest.Read(query, acceptLanguage, out string reason);
        if (save is null)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, reason);
        }
        await database.SaveAsync(save);
        return Reply.Text(StatusCodes.Status200OK, "ok") with { PidHash = HashPid(save.Pid) };
    }

    private Reply LoadPage(QueryParameters query)
    {
        PageRequest? page = PageRequest.Read(query, out string reason);
        return page is null
            ? Reply.Refused(StatusCodes.Status400BadRequest, reason)
            : Reply.Json(PageJson.Write(database.LoadPage(page.Game, page.Page)));
    }

    private Reply Rank(QueryParameters query)
    {
        RankRequest? rank = RankRequest.Read(query, out string reason);
        if (rank is null)
        {
            return Reply.Refused(StatusCodes.Status400BadRequest, reason);
        }
        long position = database.RankOf(rank.Game, rank.Score);
        return Reply.Text(StatusCodes.Status200OK, position.ToString(CultureInfo.InvariantCulture)) with { PidHash = HashPid(query.Decoded("pid")) };
    }

    private string? HashPid(string? pid) => log.Enabled && !string.IsNullOrEmpty(pid) ? log.HashPid(pid) : null;

    private static async Task WriteAsync(HttpContext context, Reply reply)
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
}
