/*
 * Chains one-result steps for the sign-in flows by subscribing to the source and relaying the
 * outcome into a PendingResult. Both operators subscribe as soon as they are called, so the work
 * starts even if nobody subscribes to the returned result.
 */
using R3;
using UserServices.Network;

namespace UserServices;

/// <summary>Chains of single-result steps that stay on the thread that delivers them (the main thread).</summary>
internal static class Flow
{
    /// <summary>Runs the next step on the first value; a step that ends without a value ends the chain quietly.</summary>
    public static Observable<TOut> Then<TIn, TOut>(this Observable<TIn> source, Func<TIn, Observable<TOut>> next)
    {
        var result = new PendingResult<TOut>();
        // Take(1) completes the source right after its value, while the next step may still be
        // running. This flag keeps that completion from ending the chain early; from then on only
        // the step decides the outcome.
        var started = false;
        source.Take(1).Subscribe(
            value =>
            {
                started = true;
                Observable<TOut> step;
                try
                {
                    step = next(value);
                }
                catch (Exception e)
                {
                    // An exception thrown while building the step becomes a failure of the chain,
                    // so a later Catch can handle it.
                    result.Fail(e);
                    return;
                }
                step.Take(1).Subscribe(result.Succeed, completion =>
                {
                    if (completion.IsFailure)
                        result.Fail(completion.Exception);
                    else
                        result.Complete();
                });
            },
            completion =>
            {
                if (completion.IsFailure)
                    result.Fail(completion.Exception);
                else if (!started)
                    result.Complete();
            });
        return result;
    }

    /// <summary>Turns a failure into a value.</summary>
    public static Observable<T> Catch<T>(this Observable<T> source, Func<Exception, Observable<T>> handler)
    {
        var result = new PendingResult<T>();
        source.Take(1).Subscribe(result.Succeed, completion =>
        {
            if (!completion.IsFailure)
            {
                result.Complete();
                return;
            }
            // The handler's first value replaces the failure; if the handler's own sequence fails,
            // that second failure goes to the caller.
            handler(completion.Exception).Take(1).Subscribe(result.Succeed, inner =>
            {
                if (inner.IsFailure)
                    result.Fail(inner.Exception);
                else
                    result.Complete();
            });
        });
        return result;
    }

    public static Observable<T> Value<T>(T value) => PendingResult<T>.FromValue(value);
}
