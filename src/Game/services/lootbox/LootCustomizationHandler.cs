/*
 * Apply checks the item against the content, builds the full owned and worn lists from the
 * profile, then sends both in one patch. The work runs when Apply is called, not when its result
 * is subscribed to; the returned stream only signals a frame later. Every failure returns before
 * the patch, so a failed grant leaves the profile as it was.
 */
using R3;
using UserContent;
using UserModels;

namespace UserServices.LootBox;

/// <summary>Gives an outfit item in the default colour and wears it in place of whatever its category wore.</summary>
/// <remarks>An item already owned is not added a second time; it is only worn.</remarks>
public sealed class LootCustomizationHandler : ILootItemHandler
{
    private readonly UserModel _user;
    private readonly ContentStorage _content;
    private readonly LootItemContent _itemContent;
    private readonly FrameProvider _frames;

    public LootCustomizationHandler(UserModel user, ContentStorage content, LootItemContent itemContent, FrameProvider frames)
    {
        _user = user;
        _content = content;
        _itemContent = itemContent;
        _frames = frames;
    }

    public Observable<Unit> Apply()
    {
        var itemId = _itemContent.customizationId;
        var item = _content.GetCustomizationContentById(itemId);
        if (itemId == null || item == null)
            return Observable.Throw<Unit>(new InvalidOperationException($"The content has no outfit item {itemId}."));

        var owned = _user.Customization.AvailableItems
            .Select(c => (UserCustomizationPatch.Customization?)new UserCustomizationPatch.Customization { id = c.Id, colorId = c.ColorId })
            .ToList();
        // Without content settings the new item's colour id is null.
        if (!CustomizationService.IsAvailable(itemId, _user))
            owned.Add(new UserCustomizationPatch.Customization { id = itemId, colorId = _content.Settings?.customizationDefaultColorId });

        var equipped = new List<string?>();
        foreach (var id in _user.Customization.EquippedItemIds)
        {
            // A worn item's category comes from the content, so one the content doesn't know can't
            // be compared and fails the whole grant.
            var worn = _content.GetCustomizationContentById(id);
            if (worn == null)
                return Observable.Throw<Unit>(new InvalidOperationException($"The content has no outfit item {id}, which is worn."));
            // Items of other categories stay on. Wearing a hat and shoes, a new hat gives shoes,
            // then the new hat. An item already worn matches its own category, so it is dropped
            // here and added back once below.
            if (!string.Equals(worn.categoryId, item.categoryId, StringComparison.Ordinal))
                equipped.Add(id);
        }
        equipped.Add(itemId);

        _ = _user.ApplyPatch(new UserModelPatch { customization = new UserCustomizationPatch { available = owned, equippedItemIds = equipped } });
        return ServiceTimers.NextFrame(_frames);
    }
}
