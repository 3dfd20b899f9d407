/*
 * Signs a player in through the browser and returns the provider's access token. SignInAsync makes
 * the one-time secrets, starts a loopback listener, opens the provider's page and waits in
 * WaitForCallbackAsync for the browser to be redirected back. It then checks the reply and has
 * ExchangeAsync swap the code for a token. The listener must be running before the browser opens,
 * because its port is part of the redirect address. The secrets and the listener are local to one
 * call, so the instance keeps nothing between sign-ins.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Web;
using Newtonsoft.Json.Linq;
using Platform.Http;

namespace Platform.Auth;

/// <summary>The browser sign-in: authorisation code with PKCE, the reply caught on a loopback redirect listener, state checked.</summary>
public sealed class LoopbackOAuthFlow : IOAuthFlow
{
    public const string CallbackPath = "/callback";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(5);
    /// <summary>
    /// Limits how long one accepted connection may take to send its request, separately from the
    /// limit on the whole sign-in.
    /// </summary>
    private static readonly TimeSpan ConnectionTimeout = TimeSpan.FromSeconds(10);

    private readonly IBrowserOpener _browser;
    private readonly IHttpTransport _http;
    private readonly TimeProvider _time;
    private readonly TimeSpan _timeout;

    /// <summary>
    /// The time provider drives the overall sign-in limit, so a caller can substitute its own
    /// clock.
    /// </summary>
    public LoopbackOAuthFlow(IBrowserOpener browser, IHttpTransport http, TimeProvider? time = null, TimeSpan? timeout = null)
    {
        _browser = browser;
        _http = http;
        _time = time ?? TimeProvider.System;
        _timeout = timeout ?? DefaultTimeout;
    }

    /// <summary>Runs one sign-in; fails with <see cref="OAuthException"/>, or is cancelled by the token.</summary>
    public async Task<OAuthToken> SignInAsync(OAuthClientSettings settings, CancellationToken cancellationToken = default)
    {
        if (!settings.IsConfigured)
            throw new OAuthException("The sign-in provider is not configured.");
        // Both endpoints are checked before a port is opened or the browser shown; a non-null
        // result from the policy is the reason for refusal.
        foreach (var endpoint in new[] { settings.AuthorizeUrl, settings.TokenUrl })
        {
            if (AddressPolicy.Check(endpoint) is { } refusal)
                throw new OAuthException($"The sign-in endpoint is refused: {refusal}.");
        }
        // PKCE: only the hash goes out with the browser, and the verifier itself is sent in the
        // token request, proving that both come from the same client. 32 random bytes give 43
        // characters.
        var verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        // The hash covers the verifier's ASCII text, not the random bytes behind it; the provider
        // hashes the same text to compare.
        var challenge = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        var state = Base64Url(RandomNumberGenerator.GetBytes(16));

        // Port 0 lets the system pick a free port, which is known only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            // The same string goes into the authorisation and the token request, since the
            // provider compares the two.
            var redirect = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{CallbackPath}";
            var query = new List<(string, string)>
            {
                ("response_type", "code"),
                ("client_id", settings.ClientId),
                ("redirect_uri", redirect),
                ("scope", settings.Scope),
                ("state", state),
                ("code_challenge", challenge),
                ("code_challenge_method", "S256"),
            };
            if (!string.IsNullOrEmpty(settings.LoginHint))
                query.Add(("login_hint", settings.LoginHint));
            using var timeout = new CancellationTokenSource(_timeout, _time);
            // The linked token ends the wait when the time runs out or the caller cancels,
            // whichever is first.
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, cancellationToken);

            _browser.Open(new Uri(WithQuery(settings.AuthorizeUrl, query)));
            Dictionary<string, string> reply;
            try
            {
                reply = await WaitForCallbackAsync(listener, linked.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
            {
                throw new OAuthException("The sign-in took too long.");
            }
            // State is tested before anything else in the reply is used, so an error or code from
            // another sign-in is ignored. FixedTimeEquals returns false for differing lengths.
            if (!reply.TryGetValue("state", out var returned)
                || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(returned), Encoding.ASCII.GetBytes(state)))
                throw new OAuthException("The sign-in reply does not belong to this sign-in (state mismatch).");
            if (reply.TryGetValue("error", out var error))
                throw new OAuthException($"The provider refused the sign-in: {error}.");
            if (!reply.TryGetValue("code", out var code) || code.Length == 0)
                throw new OAuthException("The sign-in reply has no authorisation code.");
            return await ExchangeAsync(settings, code, redirect, verifier, linked.Token).ConfigureAwait(false);
        }
        finally
        {
            // Frees the port on success, failure and cancellation alike.
            listener.Stop();
        }
    }

    /// <summary>
    /// Posts the code and the verifier as a form to the token endpoint; no client secret is part of
    /// the request.
    /// </summary>
    private async Task<OAuthToken> ExchangeAsync(OAuthClientSettings settings, string code, string redirect, string verifier, CancellationToken cancellationToken)
    {
        var form = string.Join('&', new (string, string)[]
        {
            ("grant_type", "authorization_code"),
            ("code", code),
            ("redirect_uri", redirect),
            ("client_id", settings.ClientId),
            ("code_verifier", verifier),
        }.Select(p => $"{Uri.EscapeDataString(p.Item1)}={Uri.EscapeDataString(p.Item2)}"));
        var reply = await _http.SendAsync(
            new HttpRequestData(
                settings.TokenUrl,
                "POST",
                [new("Content-Type", "application/x-www-form-urlencoded"), new("Accept", "application/json")],
                Encoding.UTF8.GetBytes(form),
                TimeSpan.FromSeconds(30)),
            cancellationToken).ConfigureAwait(false);
        // The token reply is never quoted: it holds the secret.
        if (!reply.IsSuccess)
            throw new OAuthException($"The provider did not give a token: {reply.Error}.");
        try
        {
            // A missing body is parsed as empty text, which raises a JsonException and ends in the
            // same error as malformed JSON.
            var json = JObject.Parse(reply.Body ?? "");
            var token = (string?)json["access_token"];
            if (string.IsNullOrEmpty(token))
                throw new OAuthException("The provider's token reply has no access token.");
            var type = (string?)json["token_type"];
            // A reply without a token type is taken as Bearer.
            return new OAuthToken(string.IsNullOrEmpty(type) ? "Bearer" : type, token);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            // Raised without the parser's exception, whose message could repeat parts of the
            // reply.
            throw new OAuthException("The provider's token reply cannot be read.");
        }
    }

    /// <summary>Serves the loopback listener until the browser comes back to the callback path.</summary>
    private static async Task<Dictionary<string, string>> WaitForCallbackAsync(TcpListener listener, CancellationToken cancellationToken)
    {
        // Connections are served one at a time. Browsers may also ask for things like an icon, so
        // anything but the callback is answered with 404 and the wait goes on.
        while (true)
        {
            using var client = await listener.AcceptTcpClientAsync(cancellationToken).ConfigureAwait(false);
            var stream = client.GetStream();
            // A connection that never sends its request must not hold up the browser's reply behind it.
            using var perConnection = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            perConnection.CancelAfter(ConnectionTimeout);
            string? target;
            try
            {
                target = await ReadRequestTargetAsync(stream, perConnection.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                continue;
            }
            catch (IOException)
            {
                continue;
            }
            // The path must end or be followed by a query: /callback and /callback?code=x match,
            // /callbacks does not.
            var isCallback = target != null && target.StartsWith(CallbackPath, StringComparison.Ordinal)
                && (target.Length == CallbackPath.Length || target[CallbackPath.Length] == '?');
            var page = isCallback ? "Sign-in finished. You can close this window and return to the game." : "Not found.";
            var body = Encoding.UTF8.GetBytes($"<!doctype html><html><body><p>{page}</p></body></html>");
            // Content-Length counts encoded bytes, so the body is encoded first.
            var head = Encoding.ASCII.GetBytes(
                $"HTTP/1.1 {(isCallback ? "200 OK" : "404 Not Found")}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            try
            {
                await stream.WriteAsync(head, cancellationToken).ConfigureAwait(false);
                await stream.WriteAsync(body, cancellationToken).ConfigureAwait(false);
            }
            catch (IOException)
            {
                // The browser went away before the page; its reply still counts.
            }
            if (!isCallback)
                continue;
            // The request target is only a path and query, so a host is put in front to make it an
            // absolute Uri.
            var query = HttpUtility.ParseQueryString(new Uri("http://127.0.0.1" + target).Query);
            // A query part without "=" has a null key, which OfType drops. A repeated name yields
            // its values joined by commas, so the dictionary sees each key once.
            return query.AllKeys.OfType<string>().ToDictionary(k => k, k => query[k] ?? "", StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// Returns the target of a GET request, or null for another method or an unusable request line,
    /// which the caller answers with 404.
    /// </summary>
    private static async Task<string?> ReadRequestTargetAsync(NetworkStream stream, CancellationToken cancellationToken)
    {
        var buffer = new byte[4096];
        var text = new StringBuilder();
        // Reads until the blank line that ends the headers, the peer closing, or about 16K
        // characters. Searching the whole text finds a terminator split across two reads.
        while (!text.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && text.Length < 16 * 1024)
        {
            var read = await stream.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            if (read == 0)
                break;
            text.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        // "GET /callback?code=x HTTP/1.1" splits into three parts, of which the second is the
        // target.
        var parts = text.ToString().Split("\r\n")[0].Split(' ');
        return parts.Length >= 2 && parts[0] == "GET" ? parts[1] : null;
    }

    private static string WithQuery(string address, IEnumerable<(string Name, string Value)> parameters)
    {
        // An address that already carries a query is extended with "&" instead of starting a
        // second one.
        var separator = address.Contains('?') ? '&' : '?';
        return address + separator + string.Join('&', parameters.Select(p => $"{Uri.EscapeDataString(p.Name)}={Uri.EscapeDataString(p.Value)}"));
    }

    /// <summary>
    /// The URL-friendly Base64 alphabet without padding, as PKCE requires: 16 bytes encode to 24
    /// characters, and dropping "==" leaves 22.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
