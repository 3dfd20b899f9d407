namespace UserServices;

/// <summary>A sign-in or link step that failed; the message is shown to the player.</summary>
public sealed class AuthException : Exception
{
    public AuthException(string message)
        : base(message)
    {
    }
}
