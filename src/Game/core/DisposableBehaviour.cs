using Platform.Scenes;
using R3;

namespace Core;

/// <summary>A scene component bound to a model of type T and initialised into one group of disposables.</summary>
/// <remarks>Destroying the component does not dispose its group; only the owner of the group does.</remarks>
public class DisposableBehaviour<T> : Component
{
    public CompositeDisposable? Disposables { get; private set; }

    public T ActiveModel { get; private set; } = default!;

    public IGlobalDependencies? Root => GameRoot.Instance;

    public IDisposable Init(T model)
    {
        var group = new CompositeDisposable();
        Disposables = group;
        ActiveModel = model;
        OnInit();
        return group;
    }

    protected virtual void OnInit()
    {
    }

    protected CompositeDisposable Group => Disposables ?? throw new InvalidOperationException($"{GetType().Name} is not initialised: call Init first.");
}
