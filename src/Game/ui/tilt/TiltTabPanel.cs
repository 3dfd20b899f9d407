using Platform.Logging;
using Platform.UI;
using R3;

namespace UI;

/// <summary>The tab views of a window over values of <typeparamref name="T"/>: one is shown, initialised with the window's model.</summary>
public class TiltTabPanel<T, V> : DisposableView<TiltTabPanel<T, V>.Model>
{
    /// <param name="TargetType">The tab open at the start.</param>
    /// <param name="WindowModel">What every tab view is initialised with.</param>
    public sealed record Model(T TargetType, V WindowModel);

    /// <summary>A tab view, the widget that shows it and the value it stands for.</summary>
    public sealed record TabPair(DisposableView<V> Panel, Widget View, T Type);

    private readonly List<TabPair> _tabPairs;
    private readonly SerialDisposable _tabDisposable = new();

    public TiltTabPanel(IEnumerable<TabPair> tabPairs)
    {
        _tabPairs = tabPairs.ToList();
    }

    public IReadOnlyList<TabPair> TabPairs => _tabPairs;

    protected override void OnInit()
    {
        foreach (var pair in _tabPairs)
            pair.View.Active = false;
        HandleTabOpen(ActiveModel!.TargetType);
        Disposables.Add(Disposable.Create(() => _tabDisposable.Disposable = null));
    }

    /// <summary>Closes the open tab and opens the first one of the type; a type without a view leaves none open.</summary>
    public void HandleTabOpen(T tabType)
    {
        _tabDisposable.Disposable = null;
        var pair = _tabPairs.FirstOrDefault(p => EqualityComparer<T>.Default.Equals(p.Type, tabType));
        if (pair == null)
        {
            Log.Warning($"[TiltTabPanel] Unable to open the tab {tabType}: it has no view.");
            return;
        }
        var group = new CompositeDisposable
        {
            pair.Panel.Init(ActiveModel!.WindowModel),
            Disposable.Create(() => pair.View.Active = false),
        };
        _tabDisposable.Disposable = group;
        pair.View.Active = true;
    }
}
