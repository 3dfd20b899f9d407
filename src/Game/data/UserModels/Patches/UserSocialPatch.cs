/*
 * Carries both linked accounts; leaving one's id null unlinks it when applied.
 */
namespace UserModels;

public sealed class UserSocialPatch
{
    public string? discordId;
    public string? discordName;
    public long discordTime;
    public string? googleId;
    public string? googleName;
    public long googleTime;
}
