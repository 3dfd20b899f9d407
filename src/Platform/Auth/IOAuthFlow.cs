namespace Platform.Auth;

/// <summary>A browser-based sign-in that ends with the provider's token.</summary>
public interface IOAuthFlow
{
    /// <summary>Fails with <see cref="OAuthException"/>; cancelling the token abandons the sign-in.</summary>
    Task<OAuthToken> SignInAsync(OAuthClientSettings settings, CancellationToken cancellationToken = default);
}
