using Core;
using R3;

namespace UserServices.GameNotifications;

/// <summary>The play button: an event goal, a skill upgrade or the event road map waits. Booster changes refresh it but never light it.</summary>
public sealed class PlayNotificationHandler(
    StatsGameNotificationHandler stats,
    BoosterGameNotificationHandler booster,
    EventGoalGameNotificationHandler eventGoal,
    EventNotificationHandler eventHandler) : DisposableClass
{
    public Observable<Unit> ObserveChanged() =>
        Observable.Merge(stats.ObserveChanged(), booster.ObserveChanged(), eventGoal.ObserveChanged(), eventHandler.ObserveChanged());

    public bool HasNotification() =>
        eventGoal.HasNotification(default) || stats.HasNotification(default) || eventHandler.HasNotification(default);
}
