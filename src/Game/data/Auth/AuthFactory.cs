/*
 * Maps Google and Discord to the service passed in at construction and emits it one frame after
 * subscription. Any other kind reaches the subscriber as an AuthException failure, not as a throw
 * from the call.
 */
using R3;

namespace UserServices;

/// <summary>Hands the boot the provider service of a kind, one frame later.</summary>
public sealed class AuthFactory
{
    private readonly IAuthService _discordAuthService;
    private readonly IAuthService _gooogleAuthService;
    private readonly FrameProvider _frames;

    /// <summary>
    /// Both providers share one type, so swapped arguments compile and hand out the wrong service.
    /// </summary>
    public AuthFactory(IAuthService discordAuthService, IAuthService googleAuthService, FrameProvider frames)
    {
        _discordAuthService = discordAuthService;
        _gooogleAuthService = googleAuthService;
        _frames = frames;
    }

    public Observable<IAuthService> CreateService(AuthType authType) => authType switch
    {
        AuthType.Google => Observable.Return(_gooogleAuthService).DelayFrame(1, _frames),
        AuthType.Discord => Observable.Return(_discordAuthService).DelayFrame(1, _frames),
        _ => Observable.Throw<IAuthService>(new AuthException($"Auth {authType} not supported.")),
    };
}
