using R3;

namespace UserServices.Relay;

/// <summary>Sequential steps of the match link: each starts on the first value of the one before and ends the chain at its
/// first failure; disposing the chain stops the step under way and starts no later one.</summary>
/// <remarks>R3's SelectMany can lose an inner step when its source completes while being subscribed (a step answered
/// at once); these keep the upstream and the running step in separate slots so neither replaces the other.</remarks>
internal static class RelaySteps
{
    public static Observable<TOut> Then<TIn, TOut>(this Observable<TIn> source, Func<TIn, Observable<TOut>> next) =>
        Observable.Create<TOut, (Observable<TIn> Source, Func<TIn, Observable<TOut>> Next)>((source, next), static (observer, state) =>
        {
            var upstream = new SingleAssignmentDisposable();
            var current = new SingleAssignmentDisposable();
            var started = false;
            upstream.Disposable = state.Source.Subscribe(
                value =>
                {
                    if (started)
                        return;
                    started = true;
                    Observable<TOut> step;
                    try
                    {
                        step = state.Next(value);
                    }
                    catch (Exception e)
                    {
                        observer.OnCompleted(Result.Failure(e));
                        return;
                    }
                    var produced = false;
                    current.Disposable = step.Subscribe(
                        result =>
                        {
                            if (produced)
                                return;
                            produced = true;
                            observer.OnNext(result);
                            observer.OnCompleted();
                        },
                        error => observer.OnCompleted(Result.Failure(error)),
                        completion =>
                        {
                            if (completion.IsFailure)
                                observer.OnCompleted(completion);
                            else if (!produced)
                                observer.OnCompleted(Result.Failure(new InvalidOperationException("A step of the match link ended without a result.")));
                        });
                },
                error => observer.OnCompleted(Result.Failure(error)),
                completion =>
                {
                    if (completion.IsFailure)
                        observer.OnCompleted(completion);
                    else if (!started)
                        observer.OnCompleted(Result.Failure(new InvalidOperationException("A step of the match link ended without a result.")));
                });
            return Disposable.Combine(upstream, current);
        });
}
