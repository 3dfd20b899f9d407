namespace LocalBackend;

/// <summary>The sign-in providers the backend links accounts of; the wire names are "discord" and "google".</summary>
public enum SocialKind
{
    Discord,
    Google,
}

public static class SocialKinds
{
    public static bool TryParse(string? wire, out SocialKind kind)
    {
        switch (wire)
        {
            case "discord":
                kind = SocialKind.Discord;
                return true;
            case "google":
                kind = SocialKind.Google;
                return true;
            default:
                kind = default;
                return false;
        }
    }

    /// <summary>The profile's social member names of a provider (id, name, time).</summary>
    public static (string Id, string Name, string Time) Members(SocialKind kind) => kind == SocialKind.Discord
        ? ("discordId", "discordName", "discordTime")
        : ("googleId", "googleName", "googleTime");
}
