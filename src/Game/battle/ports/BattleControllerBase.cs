using R3;

namespace Battle;

/// <summary>Init returns one group that the owner keeps; disposing it ends every subscription made in OnInit.</summary>
public abstract class BattleControllerBase
{
    public CompositeDisposable? Disposables { get; private set; }

    public IDisposable Init()
    {
        Disposables = new CompositeDisposable();
        OnInit();
        return Disposables;
    }

    protected virtual void OnInit()
    {
    }

    /// <summary>The group, for subclasses adding to it after Init.</summary>
    protected CompositeDisposable Group =>
        Disposables ?? throw new InvalidOperationException($"{GetType().Name} is used before Init was called.");
}
