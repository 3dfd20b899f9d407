namespace UserServices.Notifications;

/// <summary>Which settings page blocks the game's notifications.</summary>
public enum NotificationSettings
{
    ChannelSettings = 0,
    AppSettings = 1,
}

/// <summary>The system's local notifications as the game uses them.</summary>
public interface INotificationWorker
{
    /// <summary>Whether the game's notifications may show; <paramref name="settings"/> names the page that decides.</summary>
    bool CheckAllowed(out NotificationSettings settings);

    /// <summary>The payload of the notification the game was opened from; empty when there is none.</summary>
    string GetPayload();

    /// <summary>Forgets the opening payload: it is followed once.</summary>
    void ClearPayload();

    void StopNotification(int id);

    void StartNotification(int id, DateTimeOffset fireTime, string title, string body, string bigIcon, string smallIcon, string payload);

    void OpenSettings(NotificationSettings settings);

    void CancelAll();
}
