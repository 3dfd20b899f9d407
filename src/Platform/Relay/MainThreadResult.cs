/*
 * Turns a task into an observable by posting its outcome to the main-thread queue, where the
 * optional callback runs before subscribers get the value.
 */
using Platform.Loop;
using R3;

namespace Platform.Relay;

/// <summary>The one outcome of an asynchronous call, delivered on the main thread and replayed to late subscribers.</summary>
internal static class MainThreadResult
{
    public static Observable<T> From<T>(IMainThreadQueue queue, Task<T> work, Action<T>? onMainThread = null)
    {
        var outcome = new ReplaySubject<T>();
        if (work.IsCompleted)
            queue.Post(() => Deliver(outcome, work, onMainThread));
        else
            work.ContinueWith(done => queue.Post(() => Deliver(outcome, done, onMainThread)), TaskScheduler.Default);
        return outcome;
    }

    private static void Deliver<T>(ReplaySubject<T> outcome, Task<T> done, Action<T>? onMainThread)
    {
        if (!done.IsCompletedSuccessfully)
        {
            // InnerException unwraps the task's AggregateException; a cancelled task has no
            // exception, hence the fallback.
            outcome.OnCompleted(Result.Failure(done.Exception?.InnerException ?? new RelayServiceException("The relay call was cancelled.")));
            return;
        }
        var value = done.GetAwaiter().GetResult();
        try
        {
            // Runs ahead of OnNext so subscribers see the state it sets; if it throws, they get a
            // failure and no value.
            onMainThread?.Invoke(value);
        }
        catch (Exception e)
        {
            outcome.OnCompleted(Result.Failure(e));
            return;
        }
        outcome.OnNext(value);
        outcome.OnCompleted();
    }
}
