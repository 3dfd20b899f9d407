namespace UserServices.GameNotifications;

/// <summary>One badge kind as the badge controller stores it: a key and the text of its seen-state.</summary>
public interface IGameNotificationHandler
{
    string NotificationKey { get; }

    /// <summary>Replaces the seen-state with the one read from the text; an empty or unreadable text gives the default.</summary>
    void Parse(string rawData);

    string Dump();
}
