namespace Platform.Sdk;

/// <summary>How strongly the system presents a channel's notifications (the platform's scale, 0 to 4).</summary>
public enum NotificationImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>A notification channel: the system's switch and presentation for one kind of notification.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>One notification scheduled by the game under its own id; the payload comes back when the player opens it.</summary>
public sealed record LocalNotification(
    int Id,
    string ChannelId,
    DateTimeOffset FireTime,
    string Title,
    string Body,
    string SmallIcon,
    string LargeIcon,
    string Payload);
