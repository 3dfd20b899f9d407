using Newtonsoft.Json;
using Platform.Auth;
using Platform.Http;
using Platform.Loop;
using R3;

namespace UserServices;

/// <summary>Google sign-in: the account is the e-mail address, which must be verified.</summary>
public sealed class GoogleAuthService : ProviderAuthService
{
    public const string UnverifiedEmail = "The Google account's e-mail is not verified";

    public GoogleAuthService(ProviderSettings? settings, IOAuthFlow? authFlow, IHttpTransport http, IMainThreadQueue mainThread, FrameProvider frames)
        : base(settings, authFlow, http, mainThread, frames)
    {
    }

    public sealed class GoogleUser
    {
        public string? sub;
        public string? picture;
        public string? email;
        public bool email_verified;
    }

    public override AuthType SocialType => AuthType.Google;

    protected override string ProviderName => "Google";

    protected override SocialInfo ReadUser(string body, string accessToken)
    {
        var user = JsonConvert.DeserializeObject<GoogleUser>(body);
        if (string.IsNullOrEmpty(user?.email))
            throw new AuthException("The Google user has no e-mail.");
        // An unverified address could be anyone's: it must not find or claim a profile.
        if (!user.email_verified)
            throw new AuthException(UnverifiedEmail);
        return new SocialInfo(user.email, user.email, accessToken);
    }
}
