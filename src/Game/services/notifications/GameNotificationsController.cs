using Core;
using R3;
using Support;

namespace UserServices.GameNotifications;

/// <summary>
/// Holds the badge kinds, gives them their stored seen-state when initialised, and stores them all on every
/// pause and resume of the application.
/// </summary>
/// <remarks>Main thread only. The seen-state reaches the stored preferences only on a pause or resume.</remarks>
public sealed class GameNotificationsController : DisposableClass
{
    private readonly Observable<bool> _watcher;
    private readonly Dictionary<Type, IGameNotificationHandler> _handlers = [];
    private readonly List<IGameNotificationHandler> _order = [];
    private readonly IGameNotificationStorage _storage;

    /// <exception cref="ArgumentException">Two handlers of one type.</exception>
    public GameNotificationsController(AppStateWatcher watcher, IEnumerable<IGameNotificationHandler> handlers, IGameNotificationStorage storage)
        : this(watcher.ObservePause, handlers, storage)
    {
    }

    /// <param name="pause">True on a pause, false on a resume.</param>
    public GameNotificationsController(Observable<bool> pause, IEnumerable<IGameNotificationHandler> handlers, IGameNotificationStorage storage)
    {
        _watcher = pause;
        _storage = storage;
        foreach (var handler in handlers)
        {
            if (!_handlers.TryAdd(handler.GetType(), handler))
                throw new ArgumentException($"Two badge handlers of type {handler.GetType().Name}: each kind is registered once.", nameof(handlers));
            _order.Add(handler);
        }
    }

    /// <summary>The registered handler of exactly type T.</summary>
    /// <exception cref="KeyNotFoundException">No handler of that type is registered.</exception>
    public T GetHandler<T>()
        where T : IGameNotificationHandler =>
        _handlers.TryGetValue(typeof(T), out var handler)
            ? (T)handler
            : throw new KeyNotFoundException($"No badge handler of type {typeof(T).Name} is registered with the badge controller.");

    protected override void OnInit()
    {
        _storage.Load();
        Group.Add(InitializeHandlers());
        Group.Add(_watcher.Subscribe(_ => OnApplicationPaused()));
    }

    private CompositeDisposable InitializeHandlers()
    {
        var group = new CompositeDisposable();
        foreach (var handler in _order)
        {
            handler.Parse(_storage.GetString(handler.NotificationKey) ?? string.Empty);
            if (handler is DisposableClass disposable)
                group.Add(disposable.Init());
        }
        return group;
    }

    private void OnApplicationPaused()
    {
        foreach (var handler in _order)
            _storage.SetString(handler.NotificationKey, handler.Dump());
        _storage.Save();
    }
}
