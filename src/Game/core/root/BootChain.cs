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

    /// <summary>
    /// Starts the step <paramref name="step"/> (the operation <paramref name="next"/> makes) with the last value of
    /// <paramref name="source"/> once it has completed; the step fails when its operation ends without a value.
    /// </summary>
    public static Observable<TResult> Then<T, TResult>(this Observable<T> source, string step, Func<T, Observable<TResult>> next) =>
        Observable.Create<TResult, (Observable<T> Source, string Step, Func<T, Observable<TResult>> Next)>((source, step, next), static (observer, state) =>
        {
            // Two slots: a source that completes while it is being subscribed starts the step before its own
            // subscription is stored, and must not replace it.
            var upstream = new SingleAssignmentDisposable();
            var current = new SingleAssignmentDisposable();
            var hasValue = false;
            T last = default!;
            upstream.Disposable = state.Source.Subscribe(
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
                        observer.OnCompleted(Result.Failure(new InvalidOperationException(NoValueMessage("before " + state.Step))));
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
                    var produced = false;
                    current.Disposable = following.Subscribe(
                        value =>
                        {
                            produced = true;
                            observer.OnNext(value);
                        },
                        error => observer.OnCompleted(Result.Failure(error)),
                        result =>
                        {
                            if (result.IsSuccess && !produced)
                                observer.OnCompleted(Result.Failure(new InvalidOperationException(NoValueMessage(state.Step))));
                            else
                                observer.OnCompleted(result);
                        });
                });
            return Disposable.Combine(upstream, current);
        });

    /// <summary>The first step of a chain.</summary>
    public static Observable<TResult> Start<TResult>(string step, Func<Observable<TResult>> operation) =>
        Observable.Return(Unit.Default).Then(step, _ => operation());

    /// <summary>A side effect for the value that passes; a throw fails the chain.</summary>
    public static Observable<T> Do<T>(this Observable<T> source, string step, Action<T> action) =>
        source.Then(step, value =>
        {
            action(value);
            return Observable.Return(value);
        });
}
