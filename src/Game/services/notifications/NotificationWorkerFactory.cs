using Platform.Sdk;
using R3;

namespace UserServices.Notifications;

/// <summary>Makes the platform's notification worker.</summary>
public sealed class NotificationWorkerFactory(LocalNotificationCenter? center)
{
    /// <summary>One new worker, delivered at once.</summary>
    public Observable<INotificationWorker> CreateWorker() =>
        Observable.Defer(() => Observable.Return<INotificationWorker>(new AndroidNotificationWorker(center)));
}
