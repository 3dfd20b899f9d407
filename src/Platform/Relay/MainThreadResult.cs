using Platform.Loop;
using R3;

namespace Platform.Relay;

/// <summary>The one outcome of an asynchronous call, delivered on the main thread and replayed to late subscribers.</summary>
internal static class MainThreadResult
{
    // Posted from the thread that finished the work, so a call that finished already is queued before this returns.
    public static Observable<T> From<T>(IMainThreadQueue queue, Task<T> work, Action<T>? onMainThread = null)
    {
        var outcome = new ReplaySubject<T>();
        work.ContinueWith(done => queue.Post(() =>
        {
            if (done.IsCompletedSuccessfully)
            {
                var value = done.GetAwaiter().GetResult();
                try
                {
                    onMainThread?.Invoke(value);
                }
                catch (Exception e)
                {
                    outcome.OnCompleted(Result.Failure(e));
                    return;
                }
                outcome.OnNext(value);
                outcome.OnCompleted();
                return;
            }
            var error = done.Exception?.InnerException ?? new RelayServiceException("The relay call was cancelled.");
            outcome.OnCompleted(Result.Failure(error));
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return outcome;
    }
}
