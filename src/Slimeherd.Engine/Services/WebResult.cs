namespace Slimeherd.Engine.Services;

/// <summary>What a finished transfer hands back to the main thread.</summary>
internal sealed record WebResult(string Text, string Error, int StatusCode, byte[]? Body = null)
{
    public static WebResult Success(string text, int statusCode, byte[] body) => new(text, "", statusCode, body);

    public static WebResult Failure(string error, int statusCode = 0, string text = "") => new(text, error, statusCode);
}
