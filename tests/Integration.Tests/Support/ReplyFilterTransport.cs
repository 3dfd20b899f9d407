using Platform.Http;

namespace Tests.Integration;

/// <summary>The game's HTTP with a hook that may rewrite a reply before the game reads it (a fault of the far side).</summary>
public sealed class ReplyFilterTransport(IHttpTransport inner) : IHttpTransport
{
    /// <summary>Sees every reply on the request's worker thread; null passes replies through.</summary>
    public Func<HttpRequestData, HttpReply, HttpReply>? Filter { get; set; }

    public async Task<HttpReply> SendAsync(HttpRequestData request, CancellationToken cancellationToken = default)
    {
        var reply = await inner.SendAsync(request, cancellationToken);
        return Filter is { } filter ? filter(request, reply) : reply;
    }
}
