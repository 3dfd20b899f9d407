using R3;
using UserContent;

namespace UserServices.Notifications;

/// <summary>One kind of reminder the game schedules.</summary>
public interface INotificationHandler
{
    bool CheckAllowed();

    void StopNotification();

    void StartNotification();
}

/// <summary>
/// Schedules one kind of notification at the moment its rule gives, and withdraws it 3 seconds before it fires should
/// the game still be running then (a running game never shows its own reminder).
/// </summary>
public abstract class PushHandlerBase : INotificationHandler, IDisposable
{
    public const int NotificationDropSec = 3;
    public const string NotificationBigIcon = "default_big_icon";
    public const string NotificationSmallIcon = "default_small_icon";

    /// <summary>A rule at or below this (milliseconds) schedules nothing: the moment is too close.</summary>
    public const long MinLeadMs = 10_000;

    private readonly CompositeDisposable _disposable = new();
    private readonly INotificationWorker _worker;
    private readonly Func<string, string> _localization;
    private readonly NotificationData _data;

    /// <param name="time">The device clock: fire times are device-local, and the withdrawal timer runs on it.</param>
    protected PushHandlerBase(INotificationWorker worker, Func<string, string> localization, NotificationData data, TimeProvider time)
    {
        _worker = worker;
        _localization = localization;
        _data = data;
        Time = time;
    }

    protected TimeProvider Time { get; }

    bool INotificationHandler.CheckAllowed() => CheckAllowed();

    public virtual void StopNotification() => _worker.StopNotification(_data.id);

    public virtual void StartNotification()
    {
        var fireTime = GetFireTime();
        _worker.StartNotification(_data.id, fireTime, _localization(_data.titleCode ?? ""), _localization(_data.bodyCode ?? ""),
            NotificationBigIcon, NotificationSmallIcon, _data.payload ?? "");
        var dropIn = fireTime - Time.GetLocalNow() - TimeSpan.FromSeconds(NotificationDropSec);
        _disposable.Add(Observable.Timer(dropIn < TimeSpan.Zero ? TimeSpan.Zero : dropIn, Time).Subscribe(_ => StopNotification()));
    }

    /// <summary>Cancels the pending withdrawal timers; the scheduled notification stays.</summary>
    public virtual void Dispose()
    {
        _disposable.Clear();
        GC.SuppressFinalize(this);
    }

    public abstract bool CheckAllowed();

    public abstract DateTimeOffset GetFireTime();

    /// <summary>Device-local now plus a duration measured in server time.</summary>
    protected DateTimeOffset FromNow(long milliseconds) => Time.GetLocalNow().AddMilliseconds(milliseconds);
}

/// <summary>The next stamina refill, while stamina is below its maximum.</summary>
public sealed class StaminaPushHandler(StaminaService staminaService, INotificationWorker worker, Func<string, string> localization,
    NotificationData data, TimeProvider time) : PushHandlerBase(worker, localization, data, time)
{
    public override bool CheckAllowed() =>
        !staminaService.GetMaxStaminaStatus() && staminaService.GetStaminaRefillTimeLeftMs() > MinLeadMs;

    public override DateTimeOffset GetFireTime() => FromNow(staminaService.GetStaminaRefillTimeLeftMs());
}

/// <summary>A set time before the current event ends.</summary>
public sealed class EventPushHandler(EventService eventService, long thresholdMs, INotificationWorker worker, Func<string, string> localization,
    NotificationData data, TimeProvider time) : PushHandlerBase(worker, localization, data, time)
{
    public long GetWarningThresholdMs() => eventService.GetEventTimeLeft() - thresholdMs;

    public override bool CheckAllowed() => GetWarningThresholdMs() > MinLeadMs;

    public override DateTimeOffset GetFireTime() => FromNow(GetWarningThresholdMs());
}

/// <summary>The end of the current event; its notification opens the event invitation.</summary>
public sealed class EventStartedPushHandler(EventService eventService, INotificationWorker worker, Func<string, string> localization,
    NotificationData data, TimeProvider time) : PushHandlerBase(worker, localization, data, time)
{
    public override bool CheckAllowed() => eventService.GetEventTimeLeft() > MinLeadMs;

    public override DateTimeOffset GetFireTime() => FromNow(eventService.GetEventTimeLeft());
}
