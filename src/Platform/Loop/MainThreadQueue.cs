namespace Platform.Loop;

/// <summary>Work posted from any thread, run on the main thread by <see cref="Pump"/>.</summary>
/// <remarks>
/// A pump runs only what was queued before it started: work queued by queued work waits for the next pump,
/// so it cannot starve the frame. Every post is queued, also from the main thread.
/// </remarks>
public sealed class MainThreadQueue : IMainThreadQueue
{
    private readonly object _gate = new();
    private List<Action> _pending = [];
    private List<Action> _running = [];
    private bool _pumping;

    public MainThreadQueue() => MainThreadId = Environment.CurrentManagedThreadId;

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount
    {
        get
        {
            lock (_gate)
                return _pending.Count;
        }
    }

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
            _pending.Add(work);
    }

    /// <summary>Runs the work on the main thread and completes with its result; cancelled work never runs.</summary>
    public Task<T> Run<T>(Func<T> work, CancellationToken cancellation = default)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var registration = cancellation.Register(() => done.TrySetCanceled(cancellation));
        Post(() =>
        {
            registration.Dispose();
            if (done.Task.IsCompleted)
                return;
            try
            {
                done.TrySetResult(work());
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        });
        return done.Task;
    }

    public Task Run(Action work, CancellationToken cancellation = default) => Run(() =>
    {
        work();
        return true;
    }, cancellation);

    /// <summary>Runs what was queued before this call. A failing item is logged and the rest still run.</summary>
    /// <remarks>A pump asked for from inside queued work does nothing: that work waits for the next frame.</remarks>
    public void Pump()
    {
        if (_pumping)
            return;
        _pumping = true;
        lock (_gate)
            (_pending, _running) = (_running, _pending);
        try
        {
            foreach (var work in _running)
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    Logging.Log.Exception(nameof(MainThreadQueue), e);
                }
            }
        }
        finally
        {
            _running.Clear();
            _pumping = false;
        }
    }
}
