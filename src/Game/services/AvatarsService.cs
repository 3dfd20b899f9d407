using Platform.Logging;
using R3;
using UserModels;

namespace UserServices;

/// <summary>Unlocks the player's first avatar.</summary>
public sealed class AvatarsService
{
    private readonly UserModel _user;
    private readonly FrameProvider _frames;

    public AvatarsService(UserModel user, FrameProvider frames)
    {
        _user = user;
        _frames = frames;
    }

    /// <summary>No avatar is unlocked yet and the id is not already in the list.</summary>
    public bool CanUnlockAvatar(string avatarId) =>
        !_user.Avatars.IsAvatarUnlocked.CurrentValue
        && !_user.Avatars.AvailableAvatarIds.Contains(avatarId, StringComparer.Ordinal);

    /// <summary>Makes the avatar active and unlocked, one unit one frame later; a refusal delivers one unit at once.</summary>
    public Observable<Unit> UnlockAvatar(string avatarId)
    {
        if (!CanUnlockAvatar(avatarId))
        {
            Log.Error($"[AvatarsService] Unable to unlock avatar with id{avatarId}.");
            return Observable.Return(Unit.Default);
        }
        _ = _user.ApplyPatch(new UserModelPatch
        {
            avatars = new UserAvatarPatch
            {
                activeAvatarId = avatarId,
                availableAvatarIds = [.. _user.Avatars.AvailableAvatarIds, avatarId],
                isAvatarUnlocked = true,
            },
        });
        return ServiceTimers.NextFrame(_frames);
    }
}
