using Platform.UI;
using R3;

namespace UI.Windows;

public sealed partial class WindowsService
{
    // The overlays sit above every stacked window, the error window above the loading screen.
    /// <summary>The support SDK's screens: above the windows, below the loading screen.</summary>
    public const int SupportDeskLayer = 9_000;
    public const int LoadingLayer = 10_000;
    public const int OperatingLayer = 10_001;
    public const int ErrorLayer = 10_002;

    private readonly SerialDisposable _errorWatch = new();
    private GameLoadingWindow? _gameLoadingWindow;
    private GameOperatingWindow? _gameOperatingWindow;
    private GameErrorWindow? _gameErrorWindow;

    public GameLoadingWindow LoadingWindow => _gameLoadingWindow ?? throw NotInitialised();

    public GameOperatingWindow OperatingWindow => _gameOperatingWindow ?? throw NotInitialised();

    public GameErrorWindow ErrorWindow => _gameErrorWindow ?? throw NotInitialised();

    // The overlays live as long as the service (like objects of the start scene): built once, in code, so the
    // error window works even when the window templates failed to load.
    private void EnsureLayers()
    {
        if (_anchor.Parent != null)
            return;
        _anchor.Fill();
        Canvas.Root.Add(_anchor);
        _gameLoadingWindow = new GameLoadingWindow(this);
        _gameOperatingWindow = new GameOperatingWindow(this);
        _gameErrorWindow = new GameErrorWindow(this);
        AddLayer(_gameLoadingWindow.View, LoadingLayer);
        AddLayer(_gameOperatingWindow.View, OperatingLayer);
        AddLayer(_gameErrorWindow.View, ErrorLayer);
    }

    private void AddLayer(Widget view, int order)
    {
        view.SortOrder = order;
        view.Active = false;
        Canvas.Root.Add(view);
    }

    /// <summary>Shows the loading overlay afresh at 0 % (ending its previous initialisation), or sets 100 % and hides it.</summary>
    public void ToggleLoading(bool isActive)
    {
        var loading = LoadingWindow;
        if (isActive)
        {
            _loadingDisposable.Clear();
            _loadingDisposable.Add(loading.Init(new GameLoadingWindow.Model()));
        }
        loading.SetProgress(isActive ? 0 : 100);
        loading.View.Active = isActive;
    }

    /// <summary>The loading line shows the key's translation.</summary>
    /// <summary>Shows the translation of a key; the empty key (progress 0) shows no text rather than a missing-text warning.</summary>
    public void SetLoadingText(string text) =>
        LoadingWindow.SetText(string.IsNullOrEmpty(text) ? string.Empty : LocalizationService?.Translate(text) ?? string.Empty);

    public void SetLoadingProgress(int progress) => LoadingWindow.SetProgress(progress);

    public void SetSubLoadingProgress(int progress) => LoadingWindow.SetSubProgress(progress);

    /// <summary>Shows or hides the busy overlay.</summary>
    public void ToggleOperating(bool isActive) => OperatingWindow.Toggle(isActive);

    /// <summary>
    /// Shows the error overlay with the text unchanged. Only the latest call's handler answers: the first click on the
    /// button or the exit button hides the overlay, then runs that handler once.
    /// </summary>
    public void ToggleError(string error, Action errorHandler)
    {
        var window = ErrorWindow;
        _errorWatch.Disposable = window.ObserveButtonClick().Merge(window.ObserveExitClick()).Take(1).Subscribe(_ =>
        {
            // Hidden before the handler runs: a restart that fails at once shows its own error again.
            window.Hide();
            errorHandler();
        });
        window.SetError(error);
        window.Show();
    }

    private static InvalidOperationException NotInitialised() =>
        new("The window service has no overlays yet: call Init first.");
}
