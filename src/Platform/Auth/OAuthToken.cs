namespace Platform.Auth;

/// <summary>The provider's token of one sign-in.</summary>
public sealed record OAuthToken(string TokenType, string AccessToken)
{
    // Records print their members; this one holds a secret.
    public override string ToString() => $"OAuthToken {{ TokenType = {TokenType}, AccessToken = *** }}";
}
