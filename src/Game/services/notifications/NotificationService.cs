using Core;
using R3;
using Support;
using UserModels;

namespace UserServices.Notifications;

/// <summary>
/// Keeps the game's reminders scheduled: rebuilds the schedule when initialised, on every stamina change and on every
/// resume of the application.
/// </summary>
/// <remarks>Disposing it leaves the scheduled notifications scheduled. Main thread only.</remarks>
public sealed class NotificationService : DisposableClass
{
    private readonly CompositeDisposable _handlerDisposable = new();
    private readonly UserModel _userModel;
    private readonly INotificationWorker _worker;
    private readonly Observable<bool> _watcher;
    private readonly List<INotificationHandler> _handlers;

    /// <param name="watcher">The application's pause stream (true paused, false resumed).</param>
    /// <param name="handlers">In the order stamina, event warning, event started.</param>
    public NotificationService(UserModel userModel, INotificationWorker worker, Observable<bool> watcher, IEnumerable<INotificationHandler> handlers)
    {
        _userModel = userModel;
        _worker = worker;
        _watcher = watcher;
        _handlers = handlers.ToList();
    }

    public NotificationService(UserModel userModel, INotificationWorker worker, AppStateWatcher watcher, IEnumerable<INotificationHandler> handlers)
        : this(userModel, worker, watcher.ObservePause, handlers)
    {
    }

    protected override void OnInit()
    {
        Group.Add(_handlerDisposable);
        Refresh();
        Group.Add(_userModel.Stamina.ObserveChange().Subscribe(_ => Refresh()));
        Group.Add(_watcher.Where(paused => !paused).Subscribe(_ => Refresh()));
    }

    /// <summary>Withdraws each kind, then schedules those that the switches and their rules allow.</summary>
    public void Refresh()
    {
        _handlerDisposable.Clear();
        foreach (var handler in _handlers)
        {
            handler.StopNotification();
            if (_worker.CheckAllowed(out _) && handler.CheckAllowed())
            {
                handler.StartNotification();
                if (handler is IDisposable disposable)
                    _handlerDisposable.Add(disposable);
            }
        }
    }

    public string GetStartPayload() => _worker.GetPayload();

    /// <summary>The opening payload has been followed: it is not followed again.</summary>
    public void ConsumeStartPayload() => _worker.ClearPayload();

    public void OpenSettings(NotificationSettings settings) => _worker.OpenSettings(settings);
}
