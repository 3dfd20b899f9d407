using Platform.UI;
using R3;
using UI;
using UI.Windows;

namespace Core.StateManagement;

/// <summary>
/// The lobby's header on its own canvas layer above the windows: built once per lobby state, so the numbers it
/// shows carry from one lobby entry to the next and count up from there.
/// </summary>
public sealed class LobbyHeader
{
    /// <summary>Above every stacked window, below the loading, busy and error overlays.</summary>
    public const int Layer = 5_000;

    private readonly WindowsService _windows;
    private readonly Widget _layer = new("HeaderLayer");

    public LobbyHeader(WindowsService windows)
    {
        _windows = windows;
        _layer.Fill();
        _layer.SortOrder = Layer;
        Menu = new HeaderMenuView(_layer, windows);
    }

    public HeaderMenuView Menu { get; }

    /// <summary>The layer holding the header; on the canvas while an entry's group lives.</summary>
    public Widget LayerView => _layer;

    /// <summary>Puts the layer on the canvas, initialises the header and then its window watcher; disposing takes it off.</summary>
    public IDisposable Init(HeaderMenuView.Model model)
    {
        var group = new CompositeDisposable();
        _windows.Canvas.Root.Add(_layer);
        group.Add(Disposable.Create(() => _windows.Canvas.Root.Remove(_layer)));
        group.Add(Menu.Init(model));
        group.Add(new MenuWatcherController(_windows, Menu.View, Menu.TimerView).Init(new MenuWatcherController.Model()));
        return group;
    }
}
