/*
 * Registers the game's channel with the notification centre, then schedules, cancels and checks
 * notifications through AndroidNativeExtension. The extension exposes the centre only after Init
 * succeeds, which the constructor calls. Without a centre, checks answer false, the payload is
 * empty and the other calls do nothing beyond their logging.
 */
using System.Globalization;
using Platform.Logging;
using Platform.Sdk;

namespace UserServices.Notifications;

/// <summary>The notification worker over the system's notification centre, on the game's one channel.</summary>
public sealed class AndroidNotificationWorker : INotificationWorker
{
    public const string ChannelId = "GameNotifications";

    private readonly NotificationChannel _channel;
    private readonly AndroidNativeExtension _extention;

    /// <param name="center">The system's notification centre; null when the platform gives none.</param>
    public AndroidNotificationWorker(LocalNotificationCenter? center)
    {
        _extention = new AndroidNativeExtension(center);
        _channel = new NotificationChannel(ChannelId, ChannelId, ChannelId, NotificationImportance.High);
        // Android shows notifications only on a registered channel, so this comes before any can
        // be scheduled.
        center?.RegisterChannel(_channel);
        if (!_extention.Init())
            Log.Error("Notifications initialization error.");
    }

    /// <summary>
    /// The application's switch is asked first, then the channel's. When the answer is false,
    /// settings names the page to pass to OpenSettings: with the application on but the channel
    /// off, that is ChannelSettings.
    /// </summary>
    public bool CheckAllowed(out NotificationSettings settings)
    {
        if (_extention.CheckState())
        {
            settings = NotificationSettings.ChannelSettings;
            return _extention.CheckState(_channel.Id);
        }
        settings = NotificationSettings.AppSettings;
        return false;
    }

    /// <summary>
    /// Empty both when no notification opened the game and when the one that did carries no
    /// payload.
    /// </summary>
    public string GetPayload() => _extention.Center?.OpenedFrom?.Payload ?? string.Empty;

    public void ClearPayload() => _extention.Center?.ClearOpeningData();

    public void StopNotification(int id)
    {
        _extention.Center?.Cancel(id);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Notification {id} stopped."));
    }

    public void StartNotification(int id, DateTimeOffset fireTime, string title, string body, string bigIcon, string smallIcon, string payload)
    {
        _extention.Center?.Schedule(new LocalNotification(id, ChannelId, fireTime, title, body, smallIcon, bigIcon, payload));
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Notification {id} {fireTime:yyyy-MM-dd HH:mm:ss zzz} {title} {body} {bigIcon} {smallIcon} {payload} started."));
    }

    /// <summary>
    /// A null channel id stands for the application's own settings page.
    /// </summary>
    public void OpenSettings(NotificationSettings settings) =>
        _extention.Center?.OpenSettings(settings == NotificationSettings.AppSettings ? null : ChannelId);

    public void CancelAll() => _extention.Center?.CancelAll();
}
