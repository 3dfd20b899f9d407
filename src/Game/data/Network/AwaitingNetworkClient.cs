using R3;

namespace UserServices.Network;

/// <summary>Publishes the busy state and the error stream around every request of the backend.</summary>
public sealed class AwaitingNetworkClient : INetworkClient, IBusyCounter, IDisposable
{
    private readonly Subject<string> _errorObservable = new();
    private readonly ReactiveProperty<bool> _isOperating = new(false);
    private readonly INetworkClient _client;
    private int _inFlight;

    public AwaitingNetworkClient(INetworkClient client) => _client = client;

    /// <summary>True while at least one request awaits its reply.</summary>
    public ReadOnlyReactiveProperty<bool> IsOperating => _isOperating;

    /// <summary>The error text of every failed request, once each.</summary>
    public Observable<string> ObserveError() => _errorObservable;

    /// <summary>Counts a request that is awaited but not sent yet (it waits its turn behind another) until the hold is disposed.</summary>
    public IDisposable HoldBusy()
    {
        Enter();
        var released = false;
        return Disposable.Create(() =>
        {
            if (released)
                return;
            released = true;
            Leave();
        });
    }

    public Observable<NetworkResult<T>> SendPostJson<T>(string api, Dictionary<string, string> headers, object objectData)
    {
        Enter();
        var result = new PendingResult<NetworkResult<T>>();
        var ended = false;
        NetworkResult<T>? reply = null;
        _client.SendPostJson<T>(api, headers, objectData).Subscribe(
            value => reply = value,
            completion =>
            {
                if (ended)
                    return;
                ended = true;
                Leave();
                if (completion.IsFailure)
                {
                    _errorObservable.OnNext(completion.Exception.Message);
                    result.Fail(completion.Exception);
                    return;
                }
                var outcome = reply ?? new NetworkResult<T>($"No reply to {api}", default);
                // An expired token is no failure to show: the backend client signs in again and repeats the request.
                if (outcome.IsError && !outcome.Error!.Contains(NetworkService.ExpiredTokenText, StringComparison.Ordinal))
                    _errorObservable.OnNext(outcome.Error!);
                result.Succeed(outcome);
            });
        return result;
    }

    private void Enter()
    {
        _inFlight++;
        _isOperating.Value = true;
    }

    private void Leave()
    {
        if (--_inFlight == 0)
            _isOperating.Value = false;
    }

    public void Dispose()
    {
        _errorObservable.Dispose();
        _isOperating.Dispose();
    }
}
