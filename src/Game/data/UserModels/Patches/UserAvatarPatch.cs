/*
 * Carries the avatar state; its id list starts empty rather than null.
 */
namespace UserModels;

public sealed class UserAvatarPatch
{
    public string? activeAvatarId;
    public List<string?>? availableAvatarIds = [];
    public bool isAvatarUnlocked;
}
