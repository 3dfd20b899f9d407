namespace Platform.Http;

/// <summary>The HTTP layer over <see cref="HttpClient"/>, with the platform's normal certificate validation.</summary>
public sealed class HttpTransport : IHttpTransport, IDisposable
{
    private readonly HttpClient _client;
    private readonly TimeProvider _time;

    /// <param name="time">Drives the time-outs, so tests can step them.</param>
    public HttpTransport(TimeProvider? time = null)
    {
        // The client's own time-out is off: each request carries its own, on the given clock.
        // Redirects are not followed: a loopback server could otherwise send a plain request off the machine.
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        _time = time ?? TimeProvider.System;
    }

    public async Task<HttpReply> SendAsync(HttpRequestData request, CancellationToken cancellationToken = default)
    {
        var refusal = AddressPolicy.Check(request.Url);
        if (refusal != null)
            return HttpReply.Failure(0, refusal);

        using var timeout = new CancellationTokenSource(request.Timeout, _time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, cancellationToken);
        try
        {
            using var message = BuildMessage(request);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, linked.Token)
                .ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            return status < 400
                ? HttpReply.Success(status, body)
                : HttpReply.Failure(status, HttpErrors.ForStatus(status, response.ReasonPhrase), body);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return HttpReply.Failure(0, HttpErrors.Timeout);
        }
        catch (OperationCanceledException)
        {
            return HttpReply.Failure(0, "Request canceled");
        }
        catch (HttpRequestException e) when (e.StatusCode == null)
        {
            return HttpReply.Failure(0, HttpErrors.CannotConnect + Describe(e));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return HttpReply.Failure(0, e.Message);
        }
    }

    private static HttpRequestMessage BuildMessage(HttpRequestData request)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        if (request.Body != null)
            message.Content = new ByteArrayContent(request.Body);
        if (request.Headers == null)
            return message;
        foreach (var (name, value) in request.Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
                continue;
            // Content headers (Content-Type) live on the body; a GET still says what it sends.
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private static string Describe(HttpRequestException e) =>
        e.HttpRequestError == HttpRequestError.Unknown ? "" : $" ({e.HttpRequestError})";

    public void Dispose() => _client.Dispose();
}
