using Core;
using Platform.Logging;
using Platform.UI;
using R3;
using UI.Windows;

namespace UI.ContextTutorial;

/// <summary>
/// Shows a one-time hint the first time its window is on top, or a part of a window asks by key; a forced request
/// shows it again. A hint is stored as seen only once its overlay has been closed.
/// </summary>
public sealed class ContextTutorialController(IContextTutorialStorage storage, ContextTutorialHandlerFactory factory, WindowsService windows, UiTime time)
    : DisposableClass, IContextHints
{
    internal ContextTutorialHandlerFactory Factory => factory;

    protected override void OnInit() =>
        Group.Add(windows.CurrentWindow.Subscribe(_ => HandleContentTutorialForCurrentWindow(false)));

    /// <summary>The hint of the window on top, keyed by its type's full name; nothing without a window.</summary>
    public void HandleContentTutorialForCurrentWindow(bool forced)
    {
        var window = windows.CurrentWindow.CurrentValue;
        if (window == null || Disposables == null)
            return;
        Group.Add(HandleContextTutorialForKey(KeyOf(window), forced)
            .Subscribe(_ => { }, r =>
            {
                if (r.IsFailure)
                    Log.Error($"[ContextTutorialController] The hint of {KeyOf(window)} failed: {r.Exception.Message}");
            }));
    }

    public bool HasHint(string key) => factory.Handlers.Any(h => string.Equals(h.Key, key, StringComparison.Ordinal));

    public static string KeyOf(WindowBase window) => window.GetType().FullName ?? window.GetType().Name;

    public Observable<Unit> HandleContextTutorialForKey(string key, bool forced)
    {
        if (storage.HasEntry(key) && !forced)
            return time.NextFrame();
        // Marked seen only after the overlay has closed, also when there is no overlay for the key.
        return UiTime.Sequence([() => factory.ExecuteHandler(key), () => storage.SetEntry(key)]);
    }
}
