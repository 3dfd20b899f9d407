using Platform.Logging;
using R3;

namespace Support;

/// <summary>How the game subscribes: a failing stream never raises at its subscriber.</summary>
/// <remarks>
/// A failure of the source (a failed completion or a resumed error) is logged, the handler receives the element
/// type's default value once, and the subscription completes. There is no retry. An exception thrown by the
/// handlers themselves is not turned into a default value: it goes to R3's unhandled-exception handler.
/// </remarks>
public static class ReactiveExtensions
{
    public const string LogTag = "ReactiveExtensions";

    public static IDisposable SafeSubscribe<T>(this Observable<T> source, Action<T> onNext) =>
        source.Subscribe(new SafeObserver<T>(onNext, null));

    public static IDisposable SafeSubscribe<T>(this Observable<T> source, Action<T> onNext, Action onCompleted) =>
        source.Subscribe(new SafeObserver<T>(onNext, onCompleted));

    /// <summary>Runs a stream only for its side effects; a failure is logged and ends the subscription.</summary>
    public static IDisposable EmptySubscribe<T>(this Observable<T> source) => source.SafeSubscribe(Empty<T>.Handler);

    /// <summary>Drops the first element: the value an observable value replays on subscription.</summary>
    public static Observable<T> SkipInitialization<T>(this Observable<T> source) => source.Skip(1);

    private static class Empty<T>
    {
        public static readonly Action<T> Handler = static _ => { };
    }

    private sealed class SafeObserver<T>(Action<T> onNext, Action? onCompleted) : Observer<T>
    {
        // Not through Run: a closure per value would allocate on every frame of a per-frame stream.
        protected override void OnNextCore(T value)
        {
            try
            {
                onNext(value);
            }
            catch (Exception e)
            {
                ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
            }
        }

        protected override void OnErrorResumeCore(Exception error) => Fail(error);

        protected override void OnCompletedCore(Result result)
        {
            if (result.IsFailure)
            {
                Log.Exception(LogTag, result.Exception);
                Run(() => onNext(default!));
            }
            if (onCompleted != null)
                Run(onCompleted);
        }

        private void Fail(Exception error)
        {
            Log.Exception(LogTag, error);
            Run(() => onNext(default!));
            // Completes this observer, which also detaches it from the source.
            OnCompleted(Result.Success);
        }

        private static void Run(Action handler)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
            }
        }
    }
}
