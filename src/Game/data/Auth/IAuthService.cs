using R3;

namespace UserServices;

/// <summary>One sign-in provider.</summary>
public interface IAuthService
{
    AuthType SocialType { get; }

    /// <summary>The signed-in account; null until a sign-in succeeded.</summary>
    SocialInfo? SocialInfo { get; }

    /// <summary>One text, empty for success, else the error; then completes.</summary>
    Observable<string> Login();

    Observable<Unit> Logout();
}
