using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>A stand-in OAuth provider (authorisation code with PKCE) for Discord and Google, so sign-in runs offline.</summary>
/// <remarks>It asks nobody: the account is chosen by the standard <c>login_hint</c> parameter ("player" when absent).</remarks>
public sealed class StandInSignIn
{
    public const string DefaultHint = "player";

    /// <summary>A hint with this prefix gives a Google account whose e-mail is not verified.</summary>
    public const string UnverifiedPrefix = "unverified";

    private readonly TokenStore<CodeGrant> _codes = new();
    private readonly TokenStore<Identity> _accessTokens = new();
    private readonly string _clientId;

    public StandInSignIn(string clientId) => _clientId = clientId;

    public sealed record Identity(SocialKind Kind, string Hint)
    {
        /// <summary>What the backend calls the account: the Discord id, or the Google e-mail.</summary>
        public string SocialId => Kind == SocialKind.Discord ? DiscordId : Email;

        public string DiscordId => $"discord-{Hint}";

        public string Email => Hint.Contains('@') ? Hint : $"{Hint}@example.com";

        public bool EmailVerified => !Hint.StartsWith(UnverifiedPrefix, StringComparison.Ordinal);
    }

    private sealed record CodeGrant(Identity Identity, string ClientId, string RedirectUri, string Challenge);

    public static string PathOf(SocialKind kind) => kind == SocialKind.Discord ? "discord" : "google";

    public void Map(IEndpointRouteBuilder app, string prefix)
    {
        app.MapGet($"{prefix}/{{provider}}/authorize", (string provider, HttpRequest request) => Authorize(provider, request));
        app.MapPost($"{prefix}/{{provider}}/token", async (string provider, HttpRequest request) => await TokenAsync(provider, request));
        app.MapGet($"{prefix}/{{provider}}/userinfo", (string provider, HttpRequest request) => UserInfo(provider, request));
    }

    /// <summary>The account an access token of this provider was issued for, or null.</summary>
    public Identity? Verify(SocialKind kind, string? accessToken) =>
        _accessTokens.TryGet(accessToken, out var identity) && identity.Kind == kind ? identity : null;

    private IResult Authorize(string provider, HttpRequest request)
    {
        if (!SocialKinds.TryParse(provider, out var kind))
            return Results.NotFound();
        var query = request.Query;
        string redirect = query["redirect_uri"].ToString();
        if (!string.Equals(query["client_id"], _clientId, StringComparison.Ordinal))
            return Results.BadRequest("Unknown client_id.");
        if (!Uri.TryCreate(redirect, UriKind.Absolute, out var redirectUri) || redirectUri.Scheme != Uri.UriSchemeHttp || !redirectUri.IsLoopback)
            return Results.BadRequest("redirect_uri must be a loopback http address.");
        string state = query["state"].ToString();
        string challenge = query["code_challenge"].ToString();
        if (query["response_type"] != "code" || query["code_challenge_method"] != "S256" || challenge.Length < 43 || state.Length == 0)
            return Results.Redirect(WithQuery(redirect, ("error", "invalid_request"), ("state", state)));
        var hint = query["login_hint"].ToString();
        var identity = new Identity(kind, string.IsNullOrWhiteSpace(hint) ? DefaultHint : hint);
        var code = _codes.Issue(new CodeGrant(identity, _clientId, redirect, challenge));
        return Results.Redirect(WithQuery(redirect, ("code", code), ("state", state)));
    }

    private async Task<IResult> TokenAsync(string provider, HttpRequest request)
    {
        if (!SocialKinds.TryParse(provider, out var kind))
            return Results.NotFound();
        if (!request.HasFormContentType)
            return Wire.Error(StatusCodes.Status400BadRequest, "invalid_request");
        var form = await request.ReadFormAsync();
        if (form["grant_type"] != "authorization_code")
            return Wire.Error(StatusCodes.Status400BadRequest, "unsupported_grant_type");
        if (!_codes.TryTake(form["code"], out var grant)
            || grant.Identity.Kind != kind
            || !string.Equals(grant.ClientId, form["client_id"], StringComparison.Ordinal)
            || !string.Equals(grant.RedirectUri, form["redirect_uri"], StringComparison.Ordinal)
            || !ChallengeMatches(grant.Challenge, form["code_verifier"].ToString()))
            return Wire.Error(StatusCodes.Status400BadRequest, "invalid_grant");
        var token = _accessTokens.Issue(grant.Identity);
        return Wire.Json(new JObject
        {
            ["access_token"] = token,
            ["token_type"] = "Bearer",
            ["expires_in"] = 3600,
            ["scope"] = kind == SocialKind.Discord ? "identify" : "openid email",
        });
    }

    private IResult UserInfo(string provider, HttpRequest request)
    {
        if (!SocialKinds.TryParse(provider, out var kind))
            return Results.NotFound();
        var identity = Verify(kind, BackendApi.BearerToken(request));
        if (identity == null)
            return Wire.Error(StatusCodes.Status401Unauthorized, "invalid_token");
        return Wire.Json(kind == SocialKind.Discord
            ? new JObject { ["id"] = identity.DiscordId, ["username"] = identity.Hint, ["avatar"] = "" }
            : new JObject
            {
                ["sub"] = $"google-{identity.Hint}",
                ["picture"] = "",
                ["email"] = identity.Email,
                ["email_verified"] = identity.EmailVerified,
            });
    }

    private static bool ChallengeMatches(string challenge, string verifier)
    {
        if (verifier.Length < 43 || verifier.Length > 128)
            return false;
        var computed = TokenStore<Identity>.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(computed), Encoding.ASCII.GetBytes(challenge));
    }

    private static string WithQuery(string address, params (string Name, string Value)[] parameters)
    {
        var separator = address.Contains('?') ? '&' : '?';
        var query = string.Join('&', parameters.Select(p => $"{Uri.EscapeDataString(p.Name)}={Uri.EscapeDataString(p.Value)}"));
        return address + separator + query;
    }
}
