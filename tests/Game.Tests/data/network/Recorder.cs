/*
 * Subscribes to a stream as soon as it is built, so tests can read its values and outcome until
 * Dispose.
 */
using R3;

namespace Tests.Data.Network;

/// <summary>Collects what a stream emitted and how it ended.</summary>
public sealed class Recorder<T> : IDisposable
{
    private readonly IDisposable _subscription;

    /// <summary>
    /// Values is initialized before this body runs, so a source may emit during Subscribe.
    /// </summary>
    public Recorder(Observable<T> source) =>
        _subscription = source.Subscribe(Values.Add, r => Completion = r);

    public List<T> Values { get; } = [];

    public Result? Completion { get; private set; }

    public bool IsCompleted => Completion != null;

    public Exception? Error => Completion is { IsFailure: true } r ? r.Exception : null;

    public void Dispose() => _subscription.Dispose();
}
