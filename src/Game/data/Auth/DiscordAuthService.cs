/*
 * Supplies the Discord half of a browser sign-in: the base class runs the flow and fetches the
 * user record, and ReadUser turns that body into the account.
 */
using Newtonsoft.Json;
using Platform.Auth;
using Platform.Http;
using Platform.Loop;
using R3;

namespace UserServices;

/// <summary>Discord sign-in: the account is the Discord id and user name.</summary>
public sealed class DiscordAuthService : ProviderAuthService
{
    public DiscordAuthService(ProviderSettings? settings, IOAuthFlow? authFlow, IHttpTransport http, IMainThreadQueue mainThread, FrameProvider frames)
        : base(settings, authFlow, http, mainThread, frames)
    {
    }

    public sealed class DiscordUser
    {
        /// <summary>
        /// Json.NET fills these fields by name, so a renamed field stops receiving its value.
        /// </summary>
        public string? id;
        public string? username;
        public string? avatar;
    }

    public override AuthType SocialType => AuthType.Discord;

    protected override string ProviderName => "Discord";

    protected override SocialInfo ReadUser(string body, string accessToken)
    {
        var user = JsonConvert.DeserializeObject<DiscordUser>(body);
        // A body of JSON null gives a null user, which fails here just like a missing or empty id.
        if (string.IsNullOrEmpty(user?.id))
            throw new AuthException("The Discord user has no id.");
        return new SocialInfo(user.id, user.username, accessToken);
    }
}
