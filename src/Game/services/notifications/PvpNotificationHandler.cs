using R3;

namespace UserServices.GameNotifications;

/// <summary>The match entry, lit until the match pre-battle window has been opened once.</summary>
public sealed class PvpNotificationHandler : GameNotificationHandlerBase<PvpNotificationModel, Unit>
{
    protected override bool HasNotification(PvpNotificationModel model, Unit parameter) => !model.isSeen;

    protected override void DropNotification(PvpNotificationModel model, Unit parameter) => model.isSeen = true;
}

public sealed class PvpNotificationModel
{
    public bool isSeen;
}
