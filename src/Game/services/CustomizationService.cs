using Platform.Logging;
using R3;
using UserModels;

namespace UserServices;

/// <summary>Checks and stores what the avatar wears and in which colours.</summary>
public sealed class CustomizationService
{
    private readonly UserModel _user;
    private readonly FrameProvider _frames;

    public CustomizationService(UserModel user, FrameProvider frames)
    {
        _user = user;
        _frames = frames;
    }

    public static bool IsAvailable(string itemId, UserModel user) =>
        user.Customization.AvailableItems.Any(i => string.Equals(i.Id, itemId, StringComparison.Ordinal));

    /// <summary>Every id is owned; an empty list passes.</summary>
    public bool CanSetCustomization(IEnumerable<string> equippedItemIds) => equippedItemIds.All(id => IsAvailable(id, _user));

    /// <summary>Wears the given ids and takes the colours the caller chose for owned items; one unit one frame later.</summary>
    /// <remarks>
    /// The owned list stays the profile's: an id the caller adds is dropped and one it omits is kept, so a client
    /// can never grant itself an item or lose one by recolouring.
    /// </remarks>
    public Observable<Unit> SetCustomization(IReadOnlyList<string> equippedItemIds, IReadOnlyList<UserCustomizationModel.Customization> availableItems)
    {
        if (!CanSetCustomization(equippedItemIds))
        {
            Log.Error("[CustomizationService] Unable to set customization.");
            return Observable.Return(Unit.Default);
        }
        var owned = _user.Customization.AvailableItems.Select(item =>
        {
            var chosen = availableItems.FirstOrDefault(c => c != null && string.Equals(c.Id, item.Id, StringComparison.Ordinal));
            return (UserCustomizationPatch.Customization?)new UserCustomizationPatch.Customization { id = item.Id, colorId = chosen?.ColorId ?? item.ColorId };
        }).ToList();
        _ = _user.ApplyPatch(new UserModelPatch
        {
            customization = new UserCustomizationPatch { available = owned, equippedItemIds = equippedItemIds.Select(id => (string?)id).ToList() },
        });
        return ServiceTimers.NextFrame(_frames);
    }
}
