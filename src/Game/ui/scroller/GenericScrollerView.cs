using Platform.UI;
using R3;

namespace UI;

/// <summary>
/// A cell of a <see cref="GenericScroller{DataModel, View, ClickModel}"/>: bound to one data model at a time, its
/// <see cref="Disposables"/> end when the cell is reused for another model or the list is unloaded.
/// </summary>
public abstract class GenericScrollerView<DataModel, ClickModel> : UiListCell
{
    protected GenericScrollerView(string name = "")
        : base(name)
    {
    }

    public CompositeDisposable? Disposables { get; private set; }

    public DataModel ActiveModel { get; private set; } = default!;

    public float CellWidthSize => Size.X;

    public float CellHeightSize => Size.Y;

    public IGlobalDependencies? Root => GameRoot.Instance;

    /// <summary>Binds the cell to a model; the returned group is the binding.</summary>
    public IDisposable Init(DataModel model)
    {
        var group = new CompositeDisposable();
        Disposables = group;
        ActiveModel = model;
        OnInit();
        return group;
    }

    /// <summary>Binds the cell to a model in its one reused group; the list scroller's own binding.</summary>
    internal void Bind(DataModel model)
    {
        if (Disposables == null)
            Disposables = new CompositeDisposable();
        else
            Disposables.Clear();
        ActiveModel = model;
        OnInit();
    }

    /// <summary>Ends the binding of <see cref="Bind"/>; the group stays for the next one.</summary>
    internal void Unbind() => Disposables?.Clear();

    public override void RefreshCellView() => OnRefresh();

    /// <summary>The cell's own clicks, as the click model of its current data.</summary>
    public abstract Observable<ClickModel> OnClicked();

    protected virtual void OnInit()
    {
    }

    protected virtual void OnRefresh()
    {
    }
}
