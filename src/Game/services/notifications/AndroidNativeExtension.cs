using Platform.Logging;
using Platform.Sdk;

namespace UserServices.Notifications;

/// <summary>The bridge to the platform's notification switches; without a centre every check answers false.</summary>
public sealed class AndroidNativeExtension(LocalNotificationCenter? center)
{
    private LocalNotificationCenter? _nativeController;

    internal LocalNotificationCenter? Center => _nativeController;

    public bool Init()
    {
        if (center == null)
        {
            Log.Error("[AndroidNativeExtension] Unable to reach the notification centre: the platform gives none.");
            return false;
        }
        _nativeController = center;
        return true;
    }

    /// <summary>Whether notifications are on for the application.</summary>
    public bool CheckState() => _nativeController?.AreNotificationsEnabled ?? false;

    /// <summary>Whether notifications are on for that channel.</summary>
    public bool CheckState(string channelId) => _nativeController?.IsChannelEnabled(channelId) ?? false;
}
