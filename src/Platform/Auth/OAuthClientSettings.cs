namespace Platform.Auth;

/// <summary>A provider's authorisation-code endpoints and this game's public client id; there is no client secret.</summary>
/// <param name="LoginHint">Passed as the standard login_hint; the stand-in provider picks its account by it.</param>
public sealed record OAuthClientSettings(
    string AuthorizeUrl,
    string TokenUrl,
    string ClientId,
    string Scope,
    string? LoginHint = null)
{
    public bool IsConfigured => !string.IsNullOrEmpty(AuthorizeUrl) && !string.IsNullOrEmpty(TokenUrl) && !string.IsNullOrEmpty(ClientId);
}
