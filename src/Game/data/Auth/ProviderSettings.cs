using Platform.Auth;

namespace UserServices;

/// <summary>Where a provider signs in and where its user record is read; settings, never secrets.</summary>
public sealed record ProviderSettings(OAuthClientSettings OAuth, string UserInfoUrl)
{
    public bool IsConfigured => OAuth.IsConfigured && !string.IsNullOrEmpty(UserInfoUrl);

    public static ProviderSettings Discord(string clientId) => new(
        new OAuthClientSettings("https://discord.com/oauth2/authorize", "https://discord.com/api/oauth2/token", clientId, "identify"),
        "https://discord.com/api/users/@me");

    public static ProviderSettings Google(string clientId) => new(
        new OAuthClientSettings("https://accounts.google.com/o/oauth2/v2/auth", "https://oauth2.googleapis.com/token", clientId, "openid email"),
        "https://www.googleapis.com/oauth2/v3/userinfo");

    /// <summary>The local backend's stand-in provider at the given sign-in address ("discord" or "google" below it).</summary>
    public static ProviderSettings StandIn(string signInAddress, AuthType type, string clientId, string? loginHint = null)
    {
        var provider = $"{signInAddress.TrimEnd('/')}/{(type == AuthType.Google ? "google" : "discord")}";
        return new ProviderSettings(
            new OAuthClientSettings($"{provider}/authorize", $"{provider}/token", clientId, type == AuthType.Google ? "openid email" : "identify", loginHint),
            $"{provider}/userinfo");
    }
}
