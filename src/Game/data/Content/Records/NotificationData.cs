namespace UserContent;

/// <summary>A local notification: its id, texts and where a tap on it leads.</summary>
public sealed class NotificationData
{
    public int id;
    public string? titleCode;
    public string? bodyCode;
    public string? payload;
}
