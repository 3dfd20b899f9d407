/*
 * Compares when the two request builders send and where they deliver. Both get a transport that
 * records each call and replies at once with a 500, plus a main-thread queue that the test pumps
 * itself. The game builder sends inside Request, the tool builder only on subscription, and
 * replies arrive only while the queue is pumped.
 */
using Platform.Http;
using R3;
using UserServices.Network;

namespace Tests.Data.Network;

public class RequestBuilderTests
{
    private sealed class CountingTransport : IHttpTransport
    {
        public List<HttpRequestData> Sent { get; } = [];

        public List<CancellationToken> Tokens { get; } = [];

        public Task<HttpReply> SendAsync(HttpRequestData request, CancellationToken cancellationToken = default)
        {
            // The lock keeps both lists in step, so Sent[i] and Tokens[i] belong to the same call.
            lock (Sent)
            {
                Sent.Add(request);
                Tokens.Add(cancellationToken);
            }
            return Task.FromResult(HttpReply.Failure(500, "HTTP/1.1 500 Internal Server Error", "B"));
        }
    }

    private readonly CountingTransport _http = new();
    private readonly ManualMainThreadQueue _queue = new();

    [Fact]
    public async Task The_game_builder_sends_at_once_and_delivers_on_the_main_thread_only()
    {
        var response = new EngineNetworkRequestBuilder(_http, _queue).Request("http://127.0.0.1/x", "POST", new() { ["Accept"] = "application/json" }, "{}");
        Assert.Single(_http.Sent);
        Assert.Equal(EngineNetworkRequestBuilder.RequestTimeout, _http.Sent[0].Timeout);

        using var late = new Recorder<NetworkResponse>(response);
        // The transport has already replied, yet nothing may arrive before the queue is pumped.
        Assert.Empty(late.Values);
        await _queue.PumpUntilAsync(() => late.IsCompleted);
        // The error text is the status line and then the body, each ended by a line break.
        Assert.Equal("HTTP/1.1 500 Internal Server Error\nB\n", late.Values.Single().Error);
    }

    [Fact]
    public async Task The_tool_builder_sends_only_when_subscribed_and_a_disposed_subscription_hears_nothing()
    {
        var builder = new EditorNetworkRequestBuilder(_http, _queue);
        var response = builder.Request("http://127.0.0.1/x", "POST", null, null);
        Assert.Empty(_http.Sent);

        var abandoned = new Recorder<NetworkResponse>(response);
        abandoned.Dispose();
        using var kept = new Recorder<NetworkResponse>(builder.Request("http://127.0.0.1/y", "GET", null, null));
        await _queue.PumpUntilAsync(() => kept.IsCompleted);

        Assert.Equal(2, _http.Sent.Count);
        // Disposing the subscription cancels the token of its own request, the first one sent.
        Assert.True(_http.Tokens[0].IsCancellationRequested);
        Assert.Empty(abandoned.Values);
        Assert.Single(kept.Values);
    }
}
