using R3;

namespace UI;

/// <summary>
/// A view bound to a model: <see cref="Init"/> stores the model, makes a fresh group of subscriptions, runs
/// <see cref="OnInit"/> and hands the group to the owner, whose disposal tears the view down.
/// </summary>
public abstract class DisposableView<TModel>
{
    public TModel? ActiveModel { get; private set; }

    protected CompositeDisposable Disposables { get; private set; } = new();

    public CompositeDisposable Init(TModel model)
    {
        Disposables = new CompositeDisposable();
        ActiveModel = model;
        OnInit();
        return Disposables;
    }

    protected abstract void OnInit();
}
