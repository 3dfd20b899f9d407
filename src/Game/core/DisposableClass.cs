using R3;

namespace Core;

/// <summary>A service or controller: constructed with its collaborators, then initialised into one group of disposables.</summary>
/// <remarks>
/// Whoever calls <see cref="Init"/> owns the returned group; disposing it ends every subscription made in
/// <see cref="OnInit"/> and afterwards. A second Init makes a new group and leaves the old one to its owner.
/// </remarks>
public class DisposableClass
{
    /// <summary>The group of the latest initialisation; null before the first.</summary>
    public CompositeDisposable? Disposables { get; private set; }

    public IGlobalDependencies? Root => GameRoot.Instance;

    public IDisposable Init()
    {
        var group = new CompositeDisposable();
        Disposables = group;
        OnInit();
        return group;
    }

    /// <summary>Subscribe here and add each subscription to <see cref="Disposables"/>; teardown is a disposable action added there.</summary>
    protected virtual void OnInit()
    {
    }

    /// <summary>The group of the current initialisation; for use from OnInit onwards.</summary>
    protected CompositeDisposable Group => Disposables ?? throw new InvalidOperationException($"{GetType().Name} is not initialised: call Init first.");
}
