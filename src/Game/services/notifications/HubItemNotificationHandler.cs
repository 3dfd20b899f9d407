/*
 * Treats a hub item as new until its id is dropped, leaving the ownership check to the hub
 * category handler. Lookups go to _seen, which is refilled from the stored list after each parse.
 */
using R3;
using UserModels;

namespace UserServices.GameNotifications;

/// <summary>A hub item never shown in the hub customisation window.</summary>
public sealed class HubItemNotificationHandler(UserModel user) : GameNotificationHandlerBase<HubNotificationModel, HubNotificationParameter>
{
    private readonly SeenIds _seen = new();

    protected override void OnInit() => Group.Add(user.HubCustomization.ObserveChange().Subscribe(_ => PublishChange()));

    /// <summary>
    /// Stored text can hold null entries, so the null-conditional passes a null id on instead of
    /// throwing here.
    /// </summary>
    protected override void OnParsed(HubNotificationModel model) => _seen.Reset(model.Customizations.Select(i => i?.Id));

    protected override bool HasNotification(HubNotificationModel model, HubNotificationParameter parameter) => !_seen.Contains(parameter.ItemId);

    protected override void DropNotification(HubNotificationModel model, HubNotificationParameter parameter)
    {
        // Both copies must gain the id: _seen puts the badge out now, the list keeps it out after
        // a restart.
        if (_seen.Add(parameter.ItemId))
            model.Customizations.Add(new HubNotificationModel.CustomizationInfo { Id = parameter.ItemId });
    }
}

public sealed class HubNotificationModel
{
    public List<CustomizationInfo> Customizations = [];

    public sealed class CustomizationInfo
    {
        public string? Id;
    }
}

public readonly record struct HubNotificationParameter(string ItemId);
