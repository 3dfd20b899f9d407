using Platform.UI;
using R3;

namespace UI;

/// <summary>
/// A widget bound to a model, as pooled views are: <see cref="Init"/> stores the model, makes a fresh group, runs
/// <see cref="OnInit"/> and hands the group to the owner, whose disposal ends the binding (the widget stays).
/// </summary>
public abstract class DisposableWidget<TModel> : Widget
{
    protected DisposableWidget(string name)
        : base(name)
    {
    }

    public TModel ActiveModel { get; private set; } = default!;

    public bool IsInitialised { get; private set; }

    protected CompositeDisposable Disposables { get; private set; } = new();

    public IDisposable Init(TModel model)
    {
        var group = new CompositeDisposable();
        Disposables = group;
        ActiveModel = model;
        IsInitialised = true;
        OnInit();
        return group;
    }

    protected abstract void OnInit();
}
