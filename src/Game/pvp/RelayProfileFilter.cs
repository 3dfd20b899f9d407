/*
 * Copies the ids of the content into ordinal lookup sets once, at construction, so later content
 * changes are not seen. Apply then edits the received package in place: it replaces the avatar but
 * removes items and hub entries. It has to run before RelayModel.ApplyPatch, which hands the
 * package's avatar id and collections to the opponent.
 */
using Platform.Logging;
using UserContent;
using UserModels;

namespace UserServices.Relay;

/// <summary>Keeps a received profile to what this game's content knows: the opponent is drawn only from real records.</summary>
public sealed class RelayProfileFilter
{
    private const string Tag = "[RelayService] ";

    private readonly HashSet<string> _avatars;
    private readonly string? _firstAvatar;
    private readonly HashSet<string> _items;
    private readonly HashSet<string> _colors;
    private readonly HashSet<string> _targets;
    private readonly Dictionary<string, string?> _hubItemTargets;

    public RelayProfileFilter(ContentStorage content)
    {
        _avatars = Ids(content.Avatars, a => a.id);
        // Stays null when the content has no avatar with an id; an unknown avatar then becomes
        // null.
        _firstAvatar = content.Avatars?.FirstOrDefault(a => a?.id != null)?.id;
        _items = Ids(content.Customizations, c => c.id);
        _colors = Ids(content.CustomizationColors, c => c.id);
        _targets = Ids(content.HubCustomizationTargets, t => t.id);
        _hubItemTargets = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var item in content.HubCustomizationItems ?? [])
        {
            // TryAdd keeps the first record when two share an id.
            if (item?.id != null)
                _hubItemTargets.TryAdd(item.id, item.targetId);
        }
    }

    /// <summary>Replaces an unknown avatar with the first one and drops items and hub entries the content does not hold.</summary>
    public void Apply(RelayInitialPackage package)
    {
        if (package.AvatarId == null || !_avatars.Contains(package.AvatarId))
        {
            Log.Warning($"{Tag}Unknown avatar {package.AvatarId ?? "null"} in the opponent's profile: {_firstAvatar ?? "null"} is shown instead.");
            package.AvatarId = _firstAvatar;
        }
        if (package.Items != null)
        {
            var dropped = package.Items.RemoveAll(i => !IsKnownItem(i));
            if (dropped > 0)
                Log.Warning($"{Tag}{dropped} unknown item(s) dropped from the opponent's profile.");
        }
        if (package.HubCustomizationItems != null)
        {
            // ToList completes the query before the loop removes anything, so the map does not
            // change while it is being enumerated.
            var unknown = package.HubCustomizationItems.Where(p => !IsKnownHubItem(p.Key, p.Value)).Select(p => p.Key).ToList();
            foreach (var target in unknown)
                package.HubCustomizationItems.Remove(target);
            if (unknown.Count > 0)
                Log.Warning($"{Tag}{unknown.Count} unknown hub item(s) dropped from the opponent's profile.");
        }
    }

    /// <summary>
    /// A null color is accepted, but a null item id is not; a known item with an unknown color is
    /// dropped whole.
    /// </summary>
    private bool IsKnownItem(UserCustomizationModel.Customization item) =>
        item.Id != null && _items.Contains(item.Id) && (item.ColorId == null || _colors.Contains(item.ColorId));

    /// <summary>
    /// Knowing both ids is not enough, the item must belong to that target: an item whose targetId
    /// is "wall" passes under "wall" and is dropped under "floor".
    /// </summary>
    private bool IsKnownHubItem(string target, string? item) =>
        _targets.Contains(target) && item != null && _hubItemTargets.TryGetValue(item, out var itemTarget) &&
        string.Equals(itemTarget, target, StringComparison.Ordinal);

    /// <summary>
    /// Null records and null ids are skipped, and a null list gives an empty set, against which
    /// every id is unknown.
    /// </summary>
    private static HashSet<string> Ids<T>(List<T>? records, Func<T, string?> id)
        where T : class =>
        new((records ?? []).Where(r => r != null).Select(id).OfType<string>(), StringComparer.Ordinal);
}
