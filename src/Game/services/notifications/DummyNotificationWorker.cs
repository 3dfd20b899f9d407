/*
 * Replaces real notifications with log lines: nothing is scheduled, permission reads as granted
 * and no opening payload is reported.
 */
using System.Globalization;
using Platform.Logging;

namespace UserServices.Notifications;

/// <summary>A worker that only logs; nothing creates it.</summary>
public sealed class DummyNotificationWorker : INotificationWorker
{
    public bool CheckAllowed(out NotificationSettings settings)
    {
        settings = NotificationSettings.AppSettings;
        return true;
    }

    /// <summary>
    /// Empty is the interface's answer for no opening notification, which leaves ClearPayload
    /// nothing to forget.
    /// </summary>
    public string GetPayload() => string.Empty;

    public void ClearPayload()
    {
    }

    public void StopNotification(int id) => Log.Info(string.Create(CultureInfo.InvariantCulture, $"Notification {id} stopped."));

    /// <summary>
    /// The invariant culture keeps the logged time in one form on every device, with its offset
    /// from UTC.
    /// </summary>
    public void StartNotification(int id, DateTimeOffset fireTime, string title, string body, string bigIcon, string smallIcon, string payload) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Notification {id} {fireTime:yyyy-MM-dd HH:mm:ss zzz} {title} {body} {bigIcon} {smallIcon} {payload} started."));

    public void OpenSettings(NotificationSettings settings) => Log.Info($"Notification {settings}.");

    public void CancelAll() => Log.Info("Notifications canceled.");
}
