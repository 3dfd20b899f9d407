using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>
/// The base of every window: a widget tree built once per instance, stacked by <see cref="WindowsService"/>.
/// The window is chosen by the class of its model.
/// </summary>
public abstract class WindowBase
{
    private readonly ReactiveProperty<bool> _isAnimationActive = new(false);
    private IWindowRoot? _root;

    /// <summary>The window's own canvas layer: the root of its widget tree.</summary>
    public Widget View { get; } = new();

    public IWindowRoot Root => _root ?? throw new InvalidOperationException($"{GetType().Name} was not created by the window service.");

    public ReadOnlyReactiveProperty<bool> IsAnimationActive => _isAnimationActive;

    public bool IsCreated => _root != null;

    public abstract Type ModelType { get; }

    /// <summary>The window's depth on the stack: its layer draws above lower orders.</summary>
    public int Order => View.SortOrder;

    public void SetOrder(int order) => View.SortOrder = order;

    public abstract void Open(object? model);

    public abstract void Close();

    /// <summary>
    /// The desktop's back key over this window: does what its back or close button does. By default it presses the
    /// topmost shown close cross, else a shown back or cancel button; false when the window has none.
    /// </summary>
    public virtual bool OnBackKey() => BackKey.FindBackButton(View)?.Click() == true;

    /// <summary>Called once when the instance is made from its template: resolves services and builds the widgets.</summary>
    internal void Create(IWindowRoot root, Widget anchor)
    {
        _root = root;
        View.Name = GetType().Name;
        View.Fill();
        View.Active = false;
        anchor.Add(View);
        Awake();
    }

    /// <summary>Builds the window's widgets; runs once per instance.</summary>
    protected abstract void Awake();

    protected void SetAnimationActive(bool active) => _isAnimationActive.Value = active;

    /// <summary>Destroys the instance: its widgets go and its running animation ends.</summary>
    internal void Destroy()
    {
        OnDestroyed();
        View.Destroy();
        _isAnimationActive.Dispose();
    }

    protected virtual void OnDestroyed()
    {
    }
}
