/*
 * Wraps one HTTP request in an observable that does its work per subscription. Subscribing creates
 * a cancellation source and starts RunAsync, which awaits the transport and then posts the
 * delivery to the main-thread queue. Disposing the subscription cancels that source, which signals
 * the transport and also silences a delivery already queued.
 */
using System.Text;
using Platform.Http;
using Platform.Loop;
using R3;

namespace UserServices.Network;

/// <summary>The lowest layer for tools: cold, so the request starts only when subscribed, and disposing the subscription abandons it.</summary>
/// <remarks>Nothing in the game's start-up uses it; the live game sends every request when its operation is called.</remarks>
public sealed class EditorNetworkRequestBuilder : INetworkRequestBuilder
{
    private readonly IHttpTransport _http;
    private readonly IMainThreadQueue _mainThread;
    private readonly TimeSpan _timeout;

    public EditorNetworkRequestBuilder(IHttpTransport http, IMainThreadQueue mainThread, TimeSpan? timeout = null)
    {
        _http = http;
        _mainThread = mainThread;
        _timeout = timeout ?? EngineNetworkRequestBuilder.RequestTimeout;
    }

    /// <summary>
    /// Two subscriptions to the returned stream send the request twice, each with its own
    /// cancellation.
    /// </summary>
    public Observable<NetworkResponse> Request(string api, string verb, Dictionary<string, string>? headers, string? data) =>
        Observable.Create<NetworkResponse>(observer =>
        {
            var cancel = new CancellationTokenSource();
            var request = new HttpRequestData(api, verb, headers?.ToList(), data == null ? null : Encoding.UTF8.GetBytes(data), _timeout);
            // The task is discarded, so nobody would see its exception; RunAsync therefore turns
            // transport faults into a reply.
            _ = RunAsync(request, observer, cancel);
            return Disposable.Create(cancel.Cancel);
        });

    private async Task RunAsync(HttpRequestData request, Observer<NetworkResponse> observer, CancellationTokenSource cancel)
    {
        HttpReply reply;
        try
        {
            reply = await _http.SendAsync(request, cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // A cancelled send that throws lands here too; the check in the posted action then
            // drops its reply.
            reply = HttpReply.Failure(0, e.Message);
        }
        _mainThread.Post(() =>
        {
            // Tested on the main thread at delivery time, so a subscription disposed while the
            // action was queued receives nothing.
            if (cancel.IsCancellationRequested)
                return;
            observer.OnNext(reply.IsSuccess
                ? new NetworkResponse(reply.Body ?? "", NetworkResponse.ResponseType.Success, null)
                : new NetworkResponse(null, NetworkResponse.ResponseType.Failure, NetworkTools.AggregateError(reply.Error, reply.Body)));
            observer.OnCompleted();
            // Comes after completion because completing can dispose the subscription, and Cancel
            // on a disposed source throws.
            cancel.Dispose();
        });
    }
}
