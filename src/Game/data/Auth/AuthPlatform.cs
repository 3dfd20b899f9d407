namespace UserServices;

/// <summary>The sign-in providers of one boot, looked up by kind.</summary>
public sealed class AuthPlatform
{
    private readonly List<IAuthService> _authServices;

    public AuthPlatform(List<IAuthService> authServices) => _authServices = authServices;

    /// <summary>The first provider of the kind, or null.</summary>
    public IAuthService? GetService(AuthType authType) => _authServices.FirstOrDefault(s => s.SocialType == authType);
}
