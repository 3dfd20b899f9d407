namespace Platform.Http;

/// <summary>The outcome of one request: a complete reply below 400, or a failure with the platform's description.</summary>
public sealed record HttpReply(bool IsSuccess, int StatusCode, string? Body, string? Error)
{
    public static HttpReply Success(int status, string body) => new(true, status, body, null);

    public static HttpReply Failure(int status, string error, string? body = null) => new(false, status, body, error);
}
