using Platform.UI;
using R3;

namespace UI;

/// <summary>
/// A badge on a button or cell: switched on exactly while its rule holds, asked again on every change of its
/// handler. Without a badge object the view still listens and switches nothing.
/// </summary>
public abstract class NotificationView<TModel> : DisposableView<TModel>
    where TModel : class
{
    protected NotificationView(Widget? badge)
    {
        Badge = badge;
    }

    /// <summary>The image or anchor switched on and off.</summary>
    public Widget? Badge { get; }

    protected override void OnInit() => Disposables.Add(InitNotifications());

    /// <summary>Switches the badge to what the rule says now.</summary>
    public void RefreshNotification()
    {
        if (Badge != null)
            Badge.Active = HasNotification(ActiveModel!);
    }

    protected abstract Observable<Unit> ObserveChanged(TModel model);

    protected abstract bool HasNotification(TModel model);

    private IDisposable InitNotifications()
    {
        var subscription = ObserveChanged(ActiveModel!).Subscribe(this, static (_, view) => view.RefreshNotification());
        RefreshNotification();
        return subscription;
    }
}
