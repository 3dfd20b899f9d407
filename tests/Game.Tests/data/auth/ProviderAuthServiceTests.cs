/*
 * Tests the provider sign-in from the browser flow to the stored SocialInfo, with time and threads
 * under the test's control. HandFlow leaves each sign-in pending until the test completes its
 * task, and UserInfo answers the follow-up profile request with a fixed body. Work that resumes
 * after a task is delivered through the queue, so those tests pump it until the login ends.
 * Answers that need no browser wait for a frame, so those tests advance the frame provider.
 */
using Platform.Auth;
using Platform.Http;
using R3;
using Tests.Data.Network;
using UserServices;

namespace Tests.Data.Auth;

public class ProviderAuthServiceTests
{
    private sealed class HandFlow : IOAuthFlow
    {
        public List<(TaskCompletionSource<OAuthToken> Reply, CancellationToken Cancel)> Started { get; } = [];

        public Task<OAuthToken> SignInAsync(OAuthClientSettings settings, CancellationToken cancellationToken = default)
        {
            // Runs continuations asynchronously, so SetResult in a test returns without running
            // the service's awaiting code inside that call.
            var reply = new TaskCompletionSource<OAuthToken>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Makes the pending task end as cancelled when the service gives up on it. The Try
            // form matters because the test may already have completed the reply, and the plain
            // setter would then throw.
            cancellationToken.Register(() => reply.TrySetCanceled(cancellationToken));
            Started.Add((reply, cancellationToken));
            return reply.Task;
        }
    }

    private sealed class UserInfo(string body) : IHttpTransport
    {
        public List<HttpRequestData> Requests { get; } = [];

        public Task<HttpReply> SendAsync(HttpRequestData request, CancellationToken cancellationToken = default)
        {
            Requests.Add(request);
            return Task.FromResult(HttpReply.Success(200, body));
        }
    }

    private readonly ManualMainThreadQueue _queue = new();
    private readonly FakeFrameProvider _frames = new();
    private readonly HandFlow _flow = new();
    private static readonly ProviderSettings Settings = ProviderSettings.StandIn("http://127.0.0.1:1/signin", AuthType.Google, "client");

    /// <summary>
    /// Hands the transport back through an out parameter, so a test can inspect the profile request
    /// the service sent.
    /// </summary>
    private GoogleAuthService Google(string userBody, out UserInfo http)
    {
        http = new UserInfo(userBody);
        return new GoogleAuthService(Settings, _flow, http, _queue, _frames);
    }

    [Fact]
    public async Task A_second_sign_in_while_one_is_pending_ends_the_first_with_login_canceled()
    {
        var service = Google("""{ "sub": "1", "email": "a@example.com", "email_verified": true }""", out var http);
        using var first = new Recorder<string>(service.Login());
        using var second = new Recorder<string>(service.Login());

        // Asserted without pumping the queue: the second Login must end the first one immediately,
        // and must also cancel its flow.
        Assert.Equal([ProviderAuthService.LoginCanceled], first.Values);
        Assert.True(_flow.Started[0].Cancel.IsCancellationRequested);

        _flow.Started[1].Reply.SetResult(new OAuthToken("Bearer", "provider-token"));
        await _queue.PumpUntilAsync(() => second.IsCompleted);

        Assert.Equal([""], second.Values);
        // The expected id is the email, not the "sub" value "1" from the same body; the name takes
        // the email as well.
        Assert.Equal("a@example.com", service.SocialInfo!.socialId);
        Assert.Equal("a@example.com", service.SocialInfo.socialName);
        Assert.Equal("provider-token", service.SocialInfo.ProviderAccessToken);
        // Checks that the token from the flow is sent on as a bearer header, in a single profile
        // request.
        Assert.Contains(http.Requests.Single().Headers!, h => h is { Key: "Authorization", Value: "Bearer provider-token" });
    }

    [Fact]
    public async Task A_google_account_with_an_unverified_email_is_not_signed_in()
    {
        var service = Google("""{ "sub": "1", "email": "a@example.com", "email_verified": false }""", out _);
        using var login = new Recorder<string>(service.Login());
        _flow.Started[0].Reply.SetResult(new OAuthToken("Bearer", "t"));
        await _queue.PumpUntilAsync(() => login.IsCompleted);

        // The flow itself succeeded here. The refusal comes from the profile body, and SocialInfo
        // must stay null so the account does not count as signed in.
        Assert.Equal([GoogleAuthService.UnverifiedEmail], login.Values);
        Assert.Null(service.SocialInfo);
    }

    [Fact]
    public async Task A_flow_error_resolves_the_sign_in_with_its_text_and_the_token_never_reaches_the_log()
    {
        // Opened before either sign-in so that it catches lines from the failed and the successful
        // one.
        using var log = new Tests.Data.Bundles.LogLines();
        var service = Google("""{ "email": "a@example.com", "email_verified": true }""", out _);
        using var failed = new Recorder<string>(service.Login());
        _flow.Started[0].Reply.SetException(new OAuthException("The provider refused the sign-in: access_denied."));
        await _queue.PumpUntilAsync(() => failed.IsCompleted);
        // A flow exception arrives as an ordinary value, its message placed after the "Error
        // happened: 0 " prefix, and not as a stream error.
        Assert.Equal(["Error happened: 0 The provider refused the sign-in: access_denied."], failed.Values);

        // A failed sign-in must not block the next: this one starts a second flow, found at
        // Started[1].
        using var ok = new Recorder<string>(service.Login());
        _flow.Started[1].Reply.SetResult(new OAuthToken("Bearer", "secret-provider-token"));
        await _queue.PumpUntilAsync(() => ok.IsCompleted);
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret-provider-token", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_configured_provider_the_sign_in_is_not_supported_one_frame_later()
    {
        var service = new DiscordAuthService(null, _flow, new UserInfo("{}"), _queue, _frames);
        using var login = new Recorder<string>(service.Login());
        // Nothing may arrive during the Login call itself; the answer comes with the next frame,
        // after the caller has its subscription in place.
        Assert.Empty(login.Values);
        _frames.Advance();
        Assert.Equal(["Discord authentication not supported"], login.Values);
    }

    [Fact]
    public async Task A_signed_in_provider_succeeds_again_without_the_browser()
    {
        var service = Google("""{ "email": "a@example.com", "email_verified": true }""", out _);
        using (var first = new Recorder<string>(service.Login()))
        {
            _flow.Started[0].Reply.SetResult(new OAuthToken("Bearer", "t"));
            await _queue.PumpUntilAsync(() => first.IsCompleted);
        }
        using var again = new Recorder<string>(service.Login());
        _frames.Advance();
        Assert.Equal([""], again.Values);
        // Still one started flow after two logins, so the second was answered from the account
        // already held.
        Assert.Single(_flow.Started);
    }
}
