namespace Platform.Auth;

/// <summary>A browser sign-in that did not end with a token; the message says why and never holds a secret.</summary>
public sealed class OAuthException : Exception
{
    public OAuthException(string message)
        : base(message)
    {
    }
}
