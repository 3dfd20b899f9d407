/*
 * Answers whether a wardrobe item is still unseen; ownership is left to the caller, as the
 * category handler does by asking only about available items. The stored list fills _seen after
 * each parse, and a drop adds the id to both.
 */
using R3;
using UserModels;

namespace UserServices.GameNotifications;

/// <summary>A wardrobe item whose details were never shown.</summary>
public sealed class CustomizationItemNotificationHandler(UserModel user) : GameNotificationHandlerBase<CustomizationNotificationModel, CustomizationNotificationParameter>
{
    private readonly SeenIds _seen = new();

    protected override void OnInit() => Group.Add(user.Customization.Changed.Subscribe(_ => PublishChange()));

    protected override void OnParsed(CustomizationNotificationModel model) => _seen.Reset(model.Customizations.Select(i => i?.Id));

    protected override bool HasNotification(CustomizationNotificationModel model, CustomizationNotificationParameter parameter) => !_seen.Contains(parameter.ItemId);

    protected override void DropNotification(CustomizationNotificationModel model, CustomizationNotificationParameter parameter)
    {
        // The base class publishes a change after this even when the id was already seen and
        // nothing is added.
        if (_seen.Add(parameter.ItemId))
            model.Customizations.Add(new CustomizationNotificationModel.CustomizationInfo { Id = parameter.ItemId });
    }
}

/// <summary>
/// The class name is the storage key and the field names are the JSON members, so renaming either
/// loses players' stored state.
/// </summary>
public sealed class CustomizationNotificationModel
{
    public List<CustomizationInfo> Customizations = [];

    public sealed class CustomizationInfo
    {
        public string? Id;
    }
}

public readonly record struct CustomizationNotificationParameter(string ItemId);
