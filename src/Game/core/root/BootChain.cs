using R3;

namespace Core;

/// <summary>Steps of one boot chain: each runs only when the previous operation has completed, with its last value.</summary>
/// <remarks>
/// The first failure ends the chain: it skips every later step and reaches the one subscriber as a failed completion.
/// An operation that completes without a value is a failure too, so the boot can never hang with the loading screen up.
/// </remarks>
public static class BootChain
{
    /// <summary>The message of a step whose operation ended without a value.</summary>
    public static string NoValueMessage(string step) => $"boot step {step} completed without a value";

    /// <summary>Starts <paramref name="next"/> with the last value of <paramref name="source"/> once it has completed.</summary>
    public static Observable<TResult> Then<T, TResult>(this Observable<T> source, string step, Func<T, Observable<TResult>> next) =>
        Observable.Create<TResult, (Observable<T> Source, string Step, Func<T, Observable<TResult>> Next)>((source, step, next), static (observer, state) =>
        {
            var current = new SerialDisposable();
            var hasValue = false;
            T last = default!;
            current.Disposable = state.Source.Subscribe(
                value =>
                {
                    hasValue = true;
                    last = value;
                },
                error => observer.OnCompleted(Result.Failure(error)),
                completion =>
                {
                    if (completion.IsFailure)
                    {
                        observer.OnCompleted(completion);
                        return;
                    }
                    if (!hasValue)
                    {
                        observer.OnCompleted(Result.Failure(new InvalidOperationException(NoValueMessage(state.Step))));
                        return;
                    }
                    Observable<TResult> following;
                    try
                    {
                        following = state.Next(last);
                    }
                    catch (Exception e)
                    {
                        observer.OnCompleted(Result.Failure(e));
                        return;
                    }
                    current.Disposable = following.Subscribe(
                        observer.OnNext,
                        error => observer.OnCompleted(Result.Failure(error)),
                        observer.OnCompleted);
                });
            return current;
        });

    /// <summary>A side effect for the value that passes; a throw fails the chain.</summary>
    public static Observable<T> Do<T>(this Observable<T> source, string step, Action<T> action) =>
        source.Then(step, value =>
        {
            action(value);
            return Observable.Return(value);
        });
}
