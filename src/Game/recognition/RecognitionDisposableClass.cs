using R3;

namespace Battle.Recognition;

/// <summary>
/// The lifecycle every recognition object follows: constructed with its collaborators, then
/// <see cref="Init"/> returns one group that holds everything it subscribed; disposing the group ends it.
/// </summary>
/// <remarks>Mirrors the application core's lifecycle base, so the two can be swapped one for the other.</remarks>
public class RecognitionDisposableClass
{
    /// <summary>The group handed out by the latest <see cref="Init"/>; null before the first.</summary>
    public CompositeDisposable? Disposables { get; private set; }

    public CompositeDisposable Init()
    {
        Disposables = new CompositeDisposable();
        OnInit();
        return Disposables;
    }

    protected virtual void OnInit()
    {
    }
}
