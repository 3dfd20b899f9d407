using R3;

namespace UserServices.Network;

/// <summary>Keeps whole-state uploads in order: one in flight at most, and the changes made meanwhile
/// coalesce into one upload of the newest state, so an older state never lands after a newer one.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class OrderedUploader<TState>
{
    private readonly Func<TState, Observable<Unit>> _send;
    private bool _inFlight;
    private bool _hasPending;
    private TState _pending = default!;
    private PendingResult<Unit>? _pendingResult;

    /// <param name="send">Sends one upload at once and completes when its reply arrives.</param>
    public OrderedUploader(Func<TState, Observable<Unit>> send) => _send = send;

    public bool IsUploading => _inFlight;

    /// <summary>Uploads the state now, or after the upload in flight; completes when the upload carrying it (or a newer state) has been answered.</summary>
    public Observable<Unit> Upload(TState state)
    {
        if (!_inFlight)
            return Start(state);
        _pending = state;
        _hasPending = true;
        return _pendingResult ??= new PendingResult<Unit>();
    }

    private PendingResult<Unit> Start(TState state)
    {
        _inFlight = true;
        var result = new PendingResult<Unit>();
        Observable<Unit> upload;
        try
        {
            upload = _send(state);
        }
        catch (Exception e)
        {
            upload = Observable.Throw<Unit>(e);
        }
        upload.Take(1).Subscribe(
            _ => { },
            completion =>
            {
                _inFlight = false;
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
                else
                    result.Succeed(Unit.Default);
                SendPending();
            });
        return result;
    }

    private void SendPending()
    {
        if (!_hasPending || _inFlight)
            return;
        var state = _pending;
        var waiting = _pendingResult!;
        _pending = default!;
        _hasPending = false;
        _pendingResult = null;
        Start(state).Subscribe(
            waiting.Succeed,
            completion =>
            {
                if (completion.IsFailure)
                    waiting.Fail(completion.Exception);
            });
    }
}
