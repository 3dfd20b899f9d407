/*
 * Records one outcome (a value, an empty completion or an error) and hands it to its observers.
 * Succeed, Complete and Fail all go through Settle, which stores the outcome under _gate and then
 * serves the waiting observers; SubscribeCore queues an observer until then and afterwards
 * delivers at once. Both paths share Deliver, which reads the outcome fields without the lock
 * because they are not written again once _settled is true.
 */
using R3;

namespace UserServices.Network;

/// <summary>A hot, single-outcome stream: the work runs once, and every subscriber, early or late, sees its outcome.</summary>
/// <remarks>Settle it on the main thread; subscribers are called on the thread that settles it.</remarks>
public sealed class PendingResult<T> : Observable<T>
{
    private readonly object _gate = new();
    private readonly List<Observer<T>> _observers = [];
    private bool _settled;
    private bool _hasValue;
    private T _value = default!;
    private Exception? _error;

    public bool IsSettled
    {
        get
        {
            lock (_gate)
                return _settled;
        }
    }

    public static PendingResult<T> FromValue(T value)
    {
        var result = new PendingResult<T>();
        result.Succeed(value);
        return result;
    }

    public static PendingResult<T> FromError(Exception error)
    {
        var result = new PendingResult<T>();
        result.Fail(error);
        return result;
    }

    /// <summary>Emits the value and completes; later calls are ignored.</summary>
    public void Succeed(T value) => Settle(true, value, null);

    /// <summary>Completes with no value.</summary>
    public void Complete() => Settle(false, default!, null);

    /// <summary>
    /// The error arrives as a failed completion, so it ends the subscription.
    /// </summary>
    public void Fail(Exception error) => Settle(false, default!, error);

    private void Settle(bool hasValue, T value, Exception? error)
    {
        Observer<T>[] observers;
        lock (_gate)
        {
            if (_settled)
                return;
            _settled = true;
            _hasValue = hasValue;
            _value = value;
            _error = error;
            // Copied so that callbacks run outside the lock, and an observer that subscribes or
            // disposes from its callback cannot disturb the loop.
            observers = [.. _observers];
            _observers.Clear();
        }
        foreach (var observer in observers)
            Deliver(observer);
    }

    protected override IDisposable SubscribeCore(Observer<T> observer)
    {
        lock (_gate)
        {
            if (!_settled)
            {
                _observers.Add(observer);
                return Disposable.Create(() =>
                {
                    // After settling, the list is already cleared and Remove finds nothing.
                    lock (_gate)
                        _observers.Remove(observer);
                });
            }
        }
        Deliver(observer);
        return Disposable.Empty;
    }

    private void Deliver(Observer<T> observer)
    {
        if (_error != null)
        {
            observer.OnCompleted(Result.Failure(_error));
            return;
        }
        // The flag decides, not the value, so a null value is still emitted.
        if (_hasValue)
            observer.OnNext(_value);
        observer.OnCompleted();
    }
}
