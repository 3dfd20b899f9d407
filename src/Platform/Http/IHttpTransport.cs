namespace Platform.Http;

/// <summary>The platform's HTTP request: verb, headers, body and time-out.</summary>
/// <remarks>Completes on a worker thread; callers marshal to the main thread themselves.</remarks>
public interface IHttpTransport
{
    /// <summary>Never throws for network trouble: every failure comes back as a failed reply.</summary>
    Task<HttpReply> SendAsync(HttpRequestData request, CancellationToken cancellationToken = default);
}
