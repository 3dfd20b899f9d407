/*
 * Holds the active avatar, the list of available ones and the unlock flag. Apply replaces all of
 * them from a patch and then fires Changed; ToPatch copies them back out, with a new list.
 */
using R3;

namespace UserModels;

public sealed class UserAvatarModel
{
    private readonly ReactiveProperty<string?> _activeAvatarId = new(null);
    private readonly List<string?> _availableAvatarIds = [];
    private readonly ReactiveProperty<bool> _isAvatarUnlocked = new(false);
    private readonly Subject<Unit> _changed = new();

    public ReadOnlyReactiveProperty<string?> ActiveAvatarId => _activeAvatarId;

    public IReadOnlyList<string?> AvailableAvatarIds => _availableAvatarIds;

    public ReadOnlyReactiveProperty<bool> IsAvatarUnlocked => _isAvatarUnlocked;

    public Observable<Unit> Changed => _changed;

    /// <summary>
    /// The active id is published before the list is rebuilt, so its subscribers can still see the
    /// old list. Wait for Changed to read everything together. A patch without a list leaves it
    /// empty.
    /// </summary>
    internal void Apply(UserAvatarPatch patch)
    {
        _activeAvatarId.Value = patch.activeAvatarId;
        _availableAvatarIds.Clear();
        // Null ids are kept: the list mirrors what the backend stored.
        if (patch.availableAvatarIds != null)
            _availableAvatarIds.AddRange(patch.availableAvatarIds);
        _isAvatarUnlocked.Value = patch.isAvatarUnlocked;
        _changed.OnNext(Unit.Default);
    }

    internal UserAvatarPatch ToPatch() => new()
    {
        activeAvatarId = _activeAvatarId.Value,
        availableAvatarIds = [.. _availableAvatarIds],
        isAvatarUnlocked = _isAvatarUnlocked.Value,
    };
}
