using Platform.Scenes;
using R3;

namespace Core;

/// <summary>A component that a caller initialises without knowing its model type.</summary>
public abstract class AbstractDisposableBehaviour : Component
{
    public abstract IDisposable Init(object? model);
}

/// <summary>A component initialised with an untyped model that must be a T.</summary>
public class AbstractDisposableBehaviour<T> : AbstractDisposableBehaviour
{
    public CompositeDisposable? Disposables { get; private set; }

    public T ActiveModel { get; private set; } = default!;

    public IGlobalDependencies? Root => GameRoot.Instance;

    /// <summary>Null stays null for a reference type; any other model that is not a T is an invalid cast, raised before OnInit.</summary>
    public override IDisposable Init(object? model)
    {
        var group = new CompositeDisposable();
        Disposables = group;
        ActiveModel = model switch
        {
            T typed => typed,
            null when default(T) == null => default!,
            _ => throw new InvalidCastException(
                $"{GetType().Name} takes a {typeof(T).Name} model, not {(model == null ? "null" : model.GetType().Name)}."),
        };
        OnInit();
        return group;
    }

    protected virtual void OnInit()
    {
    }

    protected CompositeDisposable Group => Disposables ?? throw new InvalidOperationException($"{GetType().Name} is not initialised: call Init first.");
}
