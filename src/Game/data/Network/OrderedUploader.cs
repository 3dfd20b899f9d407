using R3;

namespace UserServices.Network;

/// <summary>Keeps whole-state uploads, and the requests that change the state on the server, in the order they were made:
/// one exchange in flight at most; the changes made meanwhile coalesce into one upload of the newest state, so an older
/// state never lands after a newer one and a request never meets a stale copy or is overwritten by one.</summary>
/// <remarks>Main thread only. Every exchange is queued at the moment it is asked for and sent once the exchange before it
/// has been answered; nothing is retried.</remarks>
public sealed class OrderedUploader<TState>
{
    private readonly Func<TState, Observable<Unit>> _send;
    private readonly Func<IDisposable>? _holdWhileQueued;
    private readonly Queue<Exchange> _queue = new();
    private bool _inFlight;
    private bool _uploadInFlight;
    private Exchange? _pendingUpload;
    private PendingResult<Unit>? _pendingUploadResult;
    private TState _pending = default!;
    private string? _uploadFailure;

    /// <param name="send">Sends one upload at once and completes when its reply arrives.</param>
    /// <param name="holdWhileQueued">Counts an exchange as awaited while it waits its turn (the busy state); disposed once it is sent.</param>
    public OrderedUploader(Func<TState, Observable<Unit>> send, Func<IDisposable>? holdWhileQueued = null)
    {
        _send = send;
        _holdWhileQueued = holdWhileQueued;
    }

    public bool IsUploading => _uploadInFlight;

    /// <summary>Uploads the state now, or after the exchanges before it; completes when the upload carrying it (or a newer state) has been answered.</summary>
    public Observable<Unit> Upload(TState state)
    {
        // A queued upload reads the newest state when it leaves, so the server never gets a state older than one already made.
        _pending = state;
        if (_pendingUpload != null)
            return _pendingUploadResult!;
        var result = new PendingResult<Unit>();
        var upload = new Exchange(true, false, "", answered => SendUpload(result, answered), result.Fail);
        if (IsFree)
        {
            Start(upload);
            return result;
        }
        _pendingUpload = upload;
        _pendingUploadResult = result;
        Enqueue(upload);
        return result;
    }

    /// <summary>Sends a request that works on the server's stored state after every exchange asked for before it has been answered.</summary>
    /// <param name="name">Names the request in the failure text.</param>
    /// <param name="needsStoredState">True for a request whose rule reads the stored state: it is refused, unsent, while the last
    /// upload failed, because it would run on a copy older than the client's and its answer would undo the client's newer changes.</param>
    public Observable<T> Request<T>(string name, Func<Observable<T>> send, bool needsStoredState)
    {
        var result = new PendingResult<T>();
        var request = new Exchange(false, needsStoredState, name, answered => SendRequest(send, result, answered), result.Fail);
        if (IsFree)
            Start(request);
        else
            Enqueue(request);
        return result;
    }

    private bool IsFree => !_inFlight && _queue.Count == 0;

    private void Enqueue(Exchange exchange)
    {
        exchange.Hold = _holdWhileQueued?.Invoke();
        _queue.Enqueue(exchange);
    }

    private void Start(Exchange exchange)
    {
        if (exchange.NeedsStoredState && _uploadFailure != null)
        {
            exchange.Hold?.Dispose();
            exchange.Refuse(new NetworkRequestException(
                $"Unable to send {exchange.Name}. Reason: the upload before it failed: {_uploadFailure}"));
            return;
        }
        _inFlight = true;
        _uploadInFlight = exchange.IsUpload;
        var ended = false;
        exchange.Send(failure =>
        {
            if (ended)
                return;
            ended = true;
            _inFlight = false;
            _uploadInFlight = false;
            if (exchange.IsUpload)
                _uploadFailure = failure == null ? null : failure.Message;
            Advance();
        });
        // Released after the send so the busy count never touches zero between the answer before and this request.
        exchange.Hold?.Dispose();
    }

    private void Advance()
    {
        while (!_inFlight && _queue.Count > 0)
        {
            var next = _queue.Dequeue();
            if (next == _pendingUpload)
            {
                _pendingUpload = null;
                _pendingUploadResult = null;
            }
            Start(next);
        }
    }

    private void SendUpload(PendingResult<Unit> result, Action<Exception?> answered)
    {
        var state = _pending;
        _pending = default!;
        Observable<Unit> reply;
        try
        {
            reply = _send(state);
        }
        catch (Exception e)
        {
            reply = Observable.Throw<Unit>(e);
        }
        reply.Take(1).Subscribe(
            _ => { },
            completion =>
            {
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
                else
                    result.Succeed(Unit.Default);
                answered(completion.IsFailure ? completion.Exception : null);
            });
    }

    private static void SendRequest<T>(Func<Observable<T>> send, PendingResult<T> result, Action<Exception?> answered)
    {
        Observable<T> reply;
        try
        {
            reply = send();
        }
        catch (Exception e)
        {
            reply = Observable.Throw<T>(e);
        }
        var hasValue = false;
        T value = default!;
        reply.Take(1).Subscribe(
            v =>
            {
                hasValue = true;
                value = v;
            },
            completion =>
            {
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
                else if (hasValue)
                    result.Succeed(value);
                else
                    result.Complete();
                answered(completion.IsFailure ? completion.Exception : null);
            });
    }

    private sealed class Exchange(bool isUpload, bool needsStoredState, string name, Action<Action<Exception?>> send, Action<Exception> refuse)
    {
        public bool IsUpload { get; } = isUpload;

        public bool NeedsStoredState { get; } = needsStoredState;

        public string Name { get; } = name;

        /// <summary>Sends now; calls its argument once, after the result is settled, when the answer (or failure) arrives.</summary>
        public Action<Action<Exception?>> Send { get; } = send;

        /// <summary>Fails the result without sending.</summary>
        public Action<Exception> Refuse { get; } = refuse;

        public IDisposable? Hold { get; set; }
    }
}
