/*
 * Sends one HTTP request as soon as Request is called and reports it through a PendingResult.
 * RunAsync awaits the transport, converts the reply or the exception into a NetworkResponse, and
 * settles the result from the main-thread queue. A failed request is an ordinary response of type
 * Failure, not a failed stream.
 */
using System.Text;
using Platform.Http;
using Platform.Loop;
using R3;

namespace UserServices.Network;

/// <summary>The request builder over the platform's HTTP layer; replies reach the main thread through its queue.</summary>
public sealed class EngineNetworkRequestBuilder : INetworkRequestBuilder
{
    /// <summary>
    /// Also the default of EditorNetworkRequestBuilder, so a change here affects both.
    /// </summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(60);

    private readonly IHttpTransport _http;
    private readonly IMainThreadQueue _mainThread;
    private readonly TimeSpan _timeout;

    public EngineNetworkRequestBuilder(IHttpTransport http, IMainThreadQueue mainThread, TimeSpan? timeout = null)
    {
        _http = http;
        _mainThread = mainThread;
        _timeout = timeout ?? RequestTimeout;
    }

    public Observable<NetworkResponse> Request(string api, string verb, Dictionary<string, string>? headers, string? data)
    {
        var result = new PendingResult<NetworkResponse>();
        var request = new HttpRequestData(
            api,
            verb,
            headers?.ToList(),
            data == null ? null : Encoding.UTF8.GetBytes(data),
            _timeout);
        // Started without waiting for a subscriber; the discarded task reports only through the
        // result.
        _ = RunAsync(request, result);
        return result;
    }

    private async Task RunAsync(HttpRequestData request, PendingResult<NetworkResponse> result)
    {
        HttpReply reply;
        try
        {
            reply = await _http.SendAsync(request).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Without this conversion a throwing transport would leave the result unsettled and
            // its subscribers waiting.
            reply = HttpReply.Failure(0, e.Message);
        }
        var response = reply.IsSuccess
            ? new NetworkResponse(reply.Body ?? "", NetworkResponse.ResponseType.Success, null)
            : new NetworkResponse(null, NetworkResponse.ResponseType.Failure, NetworkTools.AggregateError(reply.Error, reply.Body));
        // After ConfigureAwait(false) this code may run on a pool thread, so settling, which
        // notifies subscribers, goes through the queue.
        _mainThread.Post(() => result.Succeed(response));
    }
}
