/*
 * Runs the sign-in exchange between the game, the player's browser and the backend. Authorize
 * shows the form, SignInAsync checks the password and sends the browser back to the game with a
 * code, and TokenAsync trades that code for an access token, which Verify and UserInfo turn back
 * into an Identity. Codes, access tokens and counts of wrong passwords live in this object and end
 * with it, while salts and password hashes go to the ProfileStore. Map has to run first, since it
 * registers the routes and sets the prefix that the form posts to.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;

namespace LocalBackend;

/// <summary>A stand-in OAuth provider (authorisation code with PKCE) for Discord and Google, so sign-in runs offline.</summary>
/// <remarks>
/// Its authorise page is a sign-in form in the player's browser: the first sign-in to an account name sets that
/// account's password (kept as a salted PBKDF2 hash), every later one needs it. <c>login_hint</c> only fills in the
/// name. After a few wrong passwords an account takes tries only after a growing wait.
/// </remarks>
public sealed class StandInSignIn
{
    /// <summary>An account name whose prefix is this gives a Google account whose e-mail is not verified.</summary>
    public const string UnverifiedPrefix = "unverified";

    public const int MaxAccountLength = 64;
    public const int MaxPasswordLength = 256;

    /// <summary>Wrong passwords an account takes before each further try waits.</summary>
    public const int FreeTries = 3;

    /// <summary>
    /// Caps the doubling wait in SignInAsync, which reaches it at the twelfth wrong password in a
    /// row.
    /// </summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(5);

    private const int SaltBytes = 16;
    /// <summary>
    /// A stored hash of another length never compares equal, so changing this locks out existing
    /// accounts. The salt size can change freely, because each salt is stored beside its hash.
    /// </summary>
    private const int HashBytes = 32;

    private readonly TokenStore<CodeGrant> _codes = new();
    private readonly TokenStore<Identity> _accessTokens = new();
    /// <summary>
    /// Guarded by a lock on the dictionary itself. Next is the moment from which another try is
    /// accepted, and a correct password removes the entry.
    /// </summary>
    private readonly Dictionary<(string Provider, string Account), (int Failures, DateTimeOffset Next)> _failures = [];
    private readonly string _clientId;
    private readonly ProfileStore _accounts;
    private readonly TimeProvider _time;
    /// <summary>
    /// Applies to accounts created from now on; existing ones are checked with the count stored
    /// beside their hash.
    /// </summary>
    private readonly int _iterations;
    private string _prefix = "";

    public StandInSignIn(string clientId, ProfileStore accounts, TimeProvider time, int hashIterations)
    {
        _clientId = clientId;
        _accounts = accounts;
        _time = time;
        _iterations = hashIterations;
    }

    /// <summary>
    /// Hint is the trimmed account name typed into the form, and the ids below are derived from it,
    /// so the same name gives the same player after a restart.
    /// </summary>
    public sealed record Identity(SocialKind Kind, string Hint)
    {
        /// <summary>What the backend calls the account: the Discord id, or the Google e-mail.</summary>
        public string SocialId => Kind == SocialKind.Discord ? DiscordId : Email;

        public string DiscordId => $"discord-{Hint}";

        public string Email => Hint.Contains('@') ? Hint : $"{Hint}@example.com";

        /// <summary>
        /// Letter case counts: "unverified-bob" is unverified, "Unverified-bob" is verified.
        /// </summary>
        public bool EmailVerified => !Hint.StartsWith(UnverifiedPrefix, StringComparison.Ordinal);
    }

    /// <summary>
    /// Holds what was agreed at sign-in, so that TokenAsync can demand the same client, redirect
    /// address and PKCE proof before it pays out the identity.
    /// </summary>
    private sealed record CodeGrant(Identity Identity, string ClientId, string RedirectUri, string Challenge);

    /// <summary>What the game asked for: checked on the form's page and again when the form comes back.</summary>
    private sealed record AuthorizeRequest(SocialKind Kind, string Redirect, string State, string Challenge);

    /// <summary>
    /// The result is more than a path segment: it also keys the failure counts and the stored
    /// password hashes, so a changed string would cut existing accounts off from their passwords.
    /// </summary>
    public static string PathOf(SocialKind kind) => kind == SocialKind.Discord ? "discord" : "google";

    /// <summary>
    /// The doubled braces survive string interpolation as {provider}, a route parameter. The form
    /// is shown and posted at the same path, told apart by method.
    /// </summary>
    public void Map(IEndpointRouteBuilder app, string prefix)
    {
        _prefix = prefix;
        app.MapGet($"{prefix}/{{provider}}/authorize", (string provider, HttpRequest request) => Authorize(provider, request));
        app.MapPost($"{prefix}/{{provider}}/authorize", async (string provider, HttpRequest request) => await SignInAsync(provider, request));
        app.MapPost($"{prefix}/{{provider}}/token", async (string provider, HttpRequest request) => await TokenAsync(provider, request));
        app.MapGet($"{prefix}/{{provider}}/userinfo", (string provider, HttpRequest request) => UserInfo(provider, request));
    }

    /// <summary>The account an access token of this provider was issued for, or null.</summary>
    public Identity? Verify(SocialKind kind, string? accessToken) =>
        _accessTokens.TryGet(accessToken, out var identity) && identity.Kind == kind ? identity : null;

    private IResult Authorize(string provider, HttpRequest request)
    {
        // When Check returns no refusal it has filled asked, which is why the next line may rely
        // on it.
        var refusal = Check(provider, name => request.Query[name].ToString(), out var asked);
        return refusal ?? Page(asked!, request.Query["login_hint"].ToString().Trim(), null, StatusCodes.Status200OK);
    }

    private async Task<IResult> SignInAsync(string provider, HttpRequest request)
    {
        // ReadFormAsync throws on a body that is not a form, so the content type is tested first.
        if (!request.HasFormContentType)
            return Text(StatusCodes.Status415UnsupportedMediaType, "The sign-in form is posted as a form.");
        var form = await request.ReadFormAsync();
        // The hidden fields come back from the browser and may differ from what the page held, so
        // they pass the same checks as the first request.
        var refusal = Check(provider, name => form[name].ToString(), out var asked);
        if (refusal != null)
            return refusal;
        // The name is trimmed, so one made of spaces counts as empty. The password is taken
        // exactly as typed, spaces included.
        var account = form["account"].ToString().Trim();
        var password = form["password"].ToString();
        if (account.Length == 0 || account.Length > MaxAccountLength || account.Any(char.IsControl))
            return Page(asked!, account, $"Enter an account name of 1 to {MaxAccountLength} characters.", StatusCodes.Status400BadRequest);
        if (password.Length == 0 || password.Length > MaxPasswordLength)
            return Page(asked!, account, $"Enter a password of 1 to {MaxPasswordLength} characters.", StatusCodes.Status400BadRequest);

        var key = (PathOf(asked!.Kind), account);
        var now = _time.GetUtcNow();
        // The lock covers the dictionary and not the hashing below, so a slow hash for one account
        // does not hold up sign-ins to others.
        lock (_failures)
        {
            if (_failures.TryGetValue(key, out var held) && now < held.Next)
            {
                // Rounded up, so 0.2 s left reads as 1 s and not 0. A try refused here is neither
                // hashed nor counted, so it does not lengthen the wait.
                var wait = (int)Math.Ceiling((held.Next - now).TotalSeconds);
                return Page(asked, account, $"Too many wrong passwords for this account. Try again in {wait} s.", StatusCodes.Status429TooManyRequests);
            }
        }
        if (!Proves(key.Item1, account, password))
        {
            lock (_failures)
            {
                // Failures 1 and 2 bring no wait. The third brings 2^0 = 1 s, the fourth 2 s, the
                // fifth 4 s and the eleventh 256 s; the twelfth would bring 512 s and is cut to
                // 300 s.
                var failures = (_failures.TryGetValue(key, out var held) ? held.Failures : 0) + 1;
                var wait = failures < FreeTries ? TimeSpan.Zero
                    : TimeSpan.FromSeconds(Math.Min(LongestWait.TotalSeconds, Math.Pow(2, failures - FreeTries)));
                _failures[key] = (failures, now + wait);
            }
            return Page(asked, account, "Wrong password for this account.", StatusCodes.Status401Unauthorized);
        }
        lock (_failures)
            _failures.Remove(key);
        // The redirect address is kept as the exact string received, because TokenAsync compares
        // it character by character.
        var code = _codes.Issue(new CodeGrant(new Identity(asked.Kind, account), _clientId, asked.Redirect, asked.Challenge));
        // The state goes back unchanged, so the game can match this answer to its own request.
        return Results.Redirect(WithQuery(asked.Redirect, ("code", code), ("state", asked.State)));
    }

    /// <summary>The password proves the account; the first sign-in to an account name sets it.</summary>
    private bool Proves(string provider, string account, string password)
    {
        // No stored secret means a first sign-in: it succeeds with whatever password SignInAsync
        // let through, provided its insert is the one that takes effect.
        if (_accounts.SignInSecret(provider, account) is not { } secret)
        {
            var salt = RandomNumberGenerator.GetBytes(SaltBytes);
            if (_accounts.AddSignInSecret(provider, account, salt, Hash(password, salt, _iterations), _iterations))
                return true;
            // Another sign-in set it first: this one must match it.
            secret = _accounts.SignInSecret(provider, account)!.Value;
        }
        // Hashing with the stored salt and count keeps older accounts working after hashIterations
        // changes. The comparison takes the same time wherever the bytes differ.
        return CryptographicOperations.FixedTimeEquals(Hash(password, secret.Salt, secret.Iterations), secret.Hash);
    }

    private static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    /// <summary>The game's request as the page and the form carry it; a refusal when it is not one this provider answers.</summary>
    private IResult? Check(string provider, Func<string, string> field, out AuthorizeRequest? asked)
    {
        // Stays null on every refusal; callers use it only after a null result.
        asked = null;
        if (!SocialKinds.TryParse(provider, out var kind))
            return Text(StatusCodes.Status404NotFound, $"No sign-in provider '{provider}'.");
        var redirect = field("redirect_uri");
        // Until the client and the redirect address have passed, errors are answered as plain text
        // here, since redirecting would send the browser to an unchecked address.
        if (!string.Equals(field("client_id"), _clientId, StringComparison.Ordinal))
            return Text(StatusCodes.Status400BadRequest, "Unknown client_id.");
        if (!Uri.TryCreate(redirect, UriKind.Absolute, out var redirectUri) || redirectUri.Scheme != Uri.UriSchemeHttp || !redirectUri.IsLoopback)
            return Text(StatusCodes.Status400BadRequest, "redirect_uri must be a loopback http address.");
        var state = field("state");
        var challenge = field("code_challenge");
        // The redirect address has now passed, so the game itself is told of the error. A SHA-256
        // hash of 32 bytes takes 43 characters in unpadded base64url, so a shorter challenge could
        // never match a verifier.
        if (field("response_type") != "code" || field("code_challenge_method") != "S256" || challenge.Length < 43 || state.Length == 0)
            return Results.Redirect(WithQuery(redirect, ("error", "invalid_request"), ("state", state)));
        asked = new AuthorizeRequest(kind, redirect, state, challenge);
        return null;
    }

    /// <summary>The sign-in form: the account name (the hint fills it in), the password, and the game's request carried along.</summary>
    private IResult Page(AuthorizeRequest asked, string account, string? message, int status)
    {
        // Request values land in text and in quoted attributes; encoding the quotes and angle
        // brackets keeps them from ending either.
        static string E(string text) => WebUtility.HtmlEncode(text);
        var provider = asked.Kind == SocialKind.Discord ? "Discord" : "Google";
        // These names must stay the ones Check reads, or the posted form is refused. The last two
        // values can be constants because Check lets no others through.
        var hidden = new[]
        {
            ("client_id", _clientId), ("redirect_uri", asked.Redirect), ("state", asked.State),
            ("code_challenge", asked.Challenge), ("code_challenge_method", "S256"), ("response_type", "code"),
        };
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Sign in with ").Append(provider).Append("</title></head><body>");
        html.Append("<h1>Sign in with ").Append(provider).Append("</h1>");
        html.Append("<p>The first sign-in to an account name sets its password; later sign-ins need it.</p>");
        if (message != null)
            html.Append("<p role=\"alert\"><strong>").Append(E(message)).Append("</strong></p>");
        html.Append("<form method=\"post\" action=\"").Append(E($"{_prefix}/{PathOf(asked.Kind)}/authorize")).Append("\">");
        foreach (var (name, value) in hidden)
            html.Append("<input type=\"hidden\" name=\"").Append(name).Append("\" value=\"").Append(E(value)).Append("\">");
        // After an error the account name is filled in again, while the password field comes back
        // empty.
        html.Append("<label>Account <input name=\"account\" autocomplete=\"username\" maxlength=\"").Append(MaxAccountLength)
            .Append("\" value=\"").Append(E(account)).Append("\"></label> ");
        html.Append("<label>Password <input type=\"password\" name=\"password\" autocomplete=\"current-password\"></label> ");
        html.Append("<button type=\"submit\">Sign in</button></form></body></html>");
        return new PageResult(status, html.ToString());
    }

    private static IResult Text(int status, string message) => Results.Text(message, "text/plain", Encoding.UTF8, status);

    /// <summary>An HTML page that no other site may frame, so the form cannot be clicked through on someone else's page.</summary>
    private sealed class PageResult(int status, string html) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            // Status and headers have to be set before the body is written, because the first
            // write can send them off. Caching is turned off since the page carries one request's
            // state and challenge.
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/html; charset=utf-8";
            context.Response.Headers["Content-Security-Policy"] = "frame-ancestors 'none'";
            context.Response.Headers["X-Frame-Options"] = "DENY";
            context.Response.Headers.CacheControl = "no-store";
            return context.Response.WriteAsync(html, Encoding.UTF8);
        }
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
        // TryTake comes first and removes the code, so an exchange that fails a later test spends
        // it too and the player has to sign in again. It also shields the tests after it, which
        // read a grant that is null when no code was found.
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
        // A token issued for the other provider gives null here too, and so the same 401 as an
        // unknown one.
        var identity = Verify(kind, BackendApi.BearerToken(request));
        if (identity == null)
            return Wire.Error(StatusCodes.Status401Unauthorized, "invalid_token");
        // The two replies differ in shape as well as in names: Discord's id is the one SocialId
        // uses, while for Google SocialId is the email and not sub.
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
        // PKCE allows verifiers of 43 to 128 characters.
        if (verifier.Length < 43 || verifier.Length > 128)
            return false;
        // Repeats the S256 step the game took: hash the verifier's ASCII bytes, then encode them
        // as base64url. Base64Url does not depend on the type argument, so any grant type would
        // do. A challenge sent with "=" padding differs in length and fails.
        var computed = TokenStore<Identity>.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(computed), Encoding.ASCII.GetBytes(challenge));
    }

    private static string WithQuery(string address, params (string Name, string Value)[] parameters)
    {
        // An address that already has a query is extended: "/done" becomes "/done?code=..", and
        // "/done?x=1" becomes "/done?x=1&code=..".
        var separator = address.Contains('?') ? '&' : '?';
        var query = string.Join('&', parameters.Select(p => $"{Uri.EscapeDataString(p.Name)}={Uri.EscapeDataString(p.Value)}"));
        return address + separator + query;
    }
}
