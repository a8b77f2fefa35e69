using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Services;

/// <summary>
/// One web request under way. A routine yields it and resumes once it has completed; the answer is
/// taken over on the main thread when the frame loop (or <see cref="Poll"/>) finds the transfer done,
/// so nothing of the game is touched by another thread. A failed request has a non-empty
/// <see cref="Error"/>; a refused one (plain http to another machine, a malformed address) is never sent.
/// </summary>
public sealed class WebRequest : IRoutineWait
{
    private readonly Task<WebResult>? transfer;
    private readonly CancellationTokenSource? abort;
    private bool done;

    internal WebRequest(string description, Task<WebResult> transfer, CancellationTokenSource abort)
    {
        Description = description;
        this.transfer = transfer;
        this.abort = abort;
    }

    private WebRequest(string description, string error)
    {
        Description = description;
        Error = error;
        done = true;
    }

    /// <summary>A request that failed before anything was sent; a routine that yields it resumes on the next frame.</summary>
    public static WebRequest Refused(string description, string error) => new(description, error);

    /// <summary>Method, host and path without the query, safe to write to the log.</summary>
    public string Description { get; }

    /// <summary>The answer's body; "" until the request is done, or when it failed before a body came.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The answer's body as it came, for answers that are not text (a replay); empty until the request is done, or when it failed.</summary>
    public byte[] Body { get; private set; } = Array.Empty<byte>();

    /// <summary>What went wrong, or "" for a request that succeeded.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The answer's HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    public bool Failed => Error.Length > 0;

    public bool IsDone => Poll();

    /// <summary>Takes the result over once the transfer has finished; true from then on.</summary>
    public bool Poll()
    {
        if (done) return true;
        if (transfer == null || !transfer.IsCompleted) return false;
        var result = transfer.IsCompletedSuccessfully ? transfer.Result : WebResult.Failure("the request failed: " + transfer.Exception?.GetBaseException().Message);
        Text = result.Text;
        Body = result.Body ?? Array.Empty<byte>();
        Error = result.Error;
        StatusCode = result.StatusCode;
        done = true;
        abort?.Dispose();
        return true;
    }

    /// <summary>Stops the transfer; the request then completes with an error.</summary>
    public void Abort()
    {
        if (done || abort == null) return;
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Finished in the meantime.
        }
    }

    bool IRoutineWait.IsDone(GameClock clock) => Poll();
}
