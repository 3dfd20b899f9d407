using Core;
using Platform.Logging;
using R3;
using Support;

namespace UserServices.Notifications;

/// <summary>
/// Follows the navigation command of the notification the game was opened from: once, at the first resume or, on a
/// cold start, when the lobby is first up; then the payload is consumed.
/// </summary>
public sealed class NotificationController : DisposableClass
{
    private readonly NotificationService _notificationService;
    private readonly Func<string, Observable<Unit>> _navigationController;
    private readonly Observable<bool> _watcher;
    private readonly Observable<Unit> _lobbyReady;

    /// <param name="navigate">Runs a navigation command; the observable completes when it is done or fails with its error.</param>
    /// <param name="lobbyReady">One value when the lobby is first up after a cold start.</param>
    public NotificationController(NotificationService notificationService, Func<string, Observable<Unit>> navigate, Observable<bool> watcher,
        Observable<Unit> lobbyReady)
    {
        _notificationService = notificationService;
        _navigationController = navigate;
        _watcher = watcher;
        _lobbyReady = lobbyReady;
    }

    public NotificationController(NotificationService notificationService, Func<string, Observable<Unit>> navigate, AppStateWatcher watcher,
        Observable<Unit> lobbyReady)
        : this(notificationService, navigate, watcher.ObservePause, lobbyReady)
    {
    }

    protected override void OnInit()
    {
        Group.Add(_watcher.Where(paused => !paused).Subscribe(_ => OnGameResumed()));
        Group.Add(_lobbyReady.Take(1).Subscribe(_ => OnGameResumed()));
    }

    private void OnGameResumed()
    {
        var payload = _notificationService.GetStartPayload();
        if (string.IsNullOrEmpty(payload))
            return;
        _notificationService.ConsumeStartPayload();
        Log.Info($"[NotificationController] Following the opening notification's command '{payload}'.");
        Group.Add(Observable.Defer(() => _navigationController(payload)).Subscribe(
            _ => { },
            error => Log.Error($"[NotificationController] {error.Message}"),
            completion =>
            {
                if (completion.IsFailure)
                    Log.Error($"[NotificationController] {completion.Exception.Message}");
            }));
    }
}
