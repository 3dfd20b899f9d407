using Platform.Logging;
using Platform.UI;
using R3;

namespace UI.Windows;

/// <summary>
/// The window stack: opens windows by the class of their model, reuses their instances for the whole boot, and
/// tells callers when a window leaves the top or is really closed. Holds the loading, busy and error overlays
/// beside the stack. Main thread only.
/// </summary>
public sealed partial class WindowsService : IWindowRoot
{
    /// <summary>The per-boot model of the service; it carries nothing.</summary>
    public sealed class Model;

    public const string WindowBundlePath = "Windows";

    private readonly IWindowTemplateSource _templateSource;
    private readonly Func<LocalizationService?> _localization;
    private readonly Action _quit;
    private readonly Widget _anchor = new("Windows");
    private readonly List<WindowBase> _instances = [];
    private readonly List<WindowBase> _windowsStack = [];
    private readonly Subject<Type> _windowClosedObservable = new();
    private readonly ReactiveProperty<WindowBase?> _currentWindow = new(null);
    private readonly CompositeDisposable _loadingDisposable = new();
    private CompositeDisposable _disposables = new();
    private WindowTemplateList? _windowPreset;

    public WindowsService(UiCanvas canvas, UiTime time, IWindowTemplateSource templateSource, Func<LocalizationService?> localization, SystemLanguage systemLanguage, Action quit)
    {
        Canvas = canvas;
        Time = time;
        _templateSource = templateSource;
        _localization = localization;
        _quit = quit;
        SystemLanguage = systemLanguage;
    }

    public UiCanvas Canvas { get; }

    public UiTime Time { get; }

    public SystemLanguage SystemLanguage { get; }

    WindowsService IWindowRoot.WindowsService => this;

    public LocalizationService? LocalizationService => _localization();

    public ReadOnlyReactiveProperty<WindowBase?> CurrentWindow => _currentWindow;

    /// <summary>The open windows, bottom first.</summary>
    public IReadOnlyList<WindowBase> Stack => _windowsStack;

    /// <summary>Every instance made during this boot, in creation order.</summary>
    public IReadOnlyList<WindowBase> Instances => _instances;

    public bool IsInitialized => _windowPreset != null;

    /// <summary>Starts a boot of the service; disposing the returned group tears the stack down.</summary>
    public CompositeDisposable Init(Model model)
    {
        ArgumentNullException.ThrowIfNull(model);
        EnsureLayers();
        _disposables = new CompositeDisposable();
        OnInit();
        return _disposables;
    }

    private void OnInit() => _disposables.Add(Disposable.Create(OnDisposed));

    /// <summary>
    /// Loads the window templates, reporting progress 0..1. Emits once and completes when they are stored; a load
    /// that fails (or ends without templates) completes with the failure, so the boot can show the error window.
    /// </summary>
    public Observable<Unit> Initialize(Action<float> progress)
    {
        var result = new ReplaySubject<Unit>();
        var loaded = false;
        // Not cut after the first value: the source keeps its loaded asset until the service is torn down.
        _disposables.Add(_templateSource.Load(progress).Subscribe(
            list =>
            {
                if (loaded)
                    return;
                loaded = true;
                _windowPreset = list;
                result.OnNext(Unit.Default);
                result.OnCompleted();
            },
            error =>
            {
                if (!loaded)
                    Fail(error);
            },
            completion =>
            {
                if (loaded)
                    return;
                Fail(completion.IsFailure
                    ? completion.Exception
                    : new InvalidOperationException($"The window templates '{WindowBundlePath}' completed without a value."));
            }));
        return result;

        void Fail(Exception error)
        {
            loaded = true;
            Log.Error($"[WindowsService] Unable to load the window templates '{WindowBundlePath}'. Reason: {error.Message}");
            result.OnCompleted(Result.Failure(error));
        }
    }

    /// <summary>
    /// Opens the window of the model's class with this model on top of the stack; displacing closes every stacked
    /// window first. A window already on the stack moves to the top (it is never stacked twice).
    /// </summary>
    public void Open(object model, bool isDisplacing = false)
    {
        if (model == null)
        {
            Log.Error("[WindowsService] Unable to open a window without a model.");
            return;
        }
        var template = _windowPreset?.Find(model.GetType());
        if (template == null && FindIdle(model.GetType()) == null)
        {
            Log.Error($"[WindowsService] Unable to open a window for {model.GetType().FullName}: " +
                (_windowPreset == null ? "the window templates are not loaded." : "no template serves it."));
            return;
        }
        if (isDisplacing)
        {
            while (_windowsStack.Count > 0)
                PopAndClose(_windowsStack.Count - 1);
        }
        var window = GetOrCreateWindow(model.GetType(), template);
        _windowsStack.Remove(window);
        // The windows above a reopened one move down; renumbered before its own set-up runs.
        RenumberStack();
        window.SetOrder(_windowsStack.Count + 1);
        window.Open(model);
        _windowsStack.Add(window);
        OnWindowsQueueChanged();
    }

    /// <summary>Closes the top window; nothing on an empty stack.</summary>
    public void Close()
    {
        if (_windowsStack.Count == 0)
            return;
        PopAndClose(_windowsStack.Count - 1);
        OnWindowsQueueChanged();
    }

    /// <summary>Closes this window, wherever it is on the stack (a window's own buttons use this); nothing when it is not open.</summary>
    public void Close(WindowBase window)
    {
        var index = _windowsStack.LastIndexOf(window);
        if (index < 0)
            return;
        PopAndClose(index);
        OnWindowsQueueChanged();
    }

    public void CloseAllWindows()
    {
        if (_windowsStack.Count == 0)
            return;
        while (_windowsStack.Count > 0)
            PopAndClose(_windowsStack.Count - 1);
        OnWindowsQueueChanged();
    }

    /// <summary>Fires once when a window of exactly class T leaves the top: closed, displaced or covered by another.</summary>
    public Observable<Unit> ObserveWindowClose<T>()
        where T : WindowBase =>
        _currentWindow.Pairwise().Where(pair => pair.Previous?.GetType() == typeof(T)).Take(1).Select(_ => Unit.Default);

    /// <summary>Fires once when a window of exactly class T is really closed and taken off the stack (covering does not count).</summary>
    public Observable<Unit> ObserveWindowFullClose<T>()
        where T : WindowBase =>
        _windowClosedObservable.Where(type => type == typeof(T)).Take(1).Select(_ => Unit.Default);

    /// <summary>Fires once when a window of exactly class T is on top, at once when one is on top already.</summary>
    public Observable<Unit> ObserveWindowOpen<T>()
        where T : WindowBase =>
        _currentWindow.Where(window => window?.GetType() == typeof(T)).Take(1).Select(_ => Unit.Default);

    /// <summary>Quits the application.</summary>
    public void Quit() => _quit();

    private WindowBase? FindIdle(Type modelType) =>
        _instances.FirstOrDefault(w => w.ModelType == modelType && !w.IsAnimationActive.CurrentValue);

    private WindowBase GetOrCreateWindow(Type modelType, WindowTemplate? template)
    {
        var window = FindIdle(modelType);
        if (window != null)
            return window;
        window = template!.Create();
        window.Create(this, _anchor);
        UI.FontSetter.ApplyAll(window.Root, window.View);
        _instances.Add(window);
        return window;
    }

    private void PopAndClose(int index)
    {
        var window = _windowsStack[index];
        _windowsStack.RemoveAt(index);
        window.Close();
        _windowClosedObservable.OnNext(window.GetType());
    }

    private void OnWindowsQueueChanged()
    {
        RenumberStack();
        _currentWindow.Value = _windowsStack.Count > 0 ? _windowsStack[^1] : null;
    }

    // Every change renumbers the whole stack bottom up: equal orders would let creation order pick the top window.
    private void RenumberStack()
    {
        for (var i = 0; i < _windowsStack.Count; i++)
            _windowsStack[i].SetOrder(i + 1);
    }

    private void OnDisposed()
    {
        _loadingDisposable.Clear();
        while (_windowsStack.Count > 0)
            Close();
        foreach (var instance in _instances)
            instance.Destroy();
        _instances.Clear();
    }
}
