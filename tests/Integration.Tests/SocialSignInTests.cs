using Platform.Auth;
using R3;
using Tests.Data.Auth;
using UserServices;

namespace Tests.Integration;

public class SocialSignInTests
{
    private const string ClientId = "motion-battle-desktop";

    /// <summary>One device: a booted client with both providers on the stand-in, choosing the account by its hint.</summary>
    private sealed class Device : IAsyncDisposable
    {
        public FollowingBrowser Browser { get; } = new();

        private Device(ClientHarness client) => Client = client;

        public ClientHarness Client { get; }

        public FakeAuthWindows Windows { get; } = new();

        public int Restarts { get; private set; }

        /// <summary>
        /// Null until Build has run; StartAsync calls it before handing the device out.
        /// </summary>
        public AuthWindowService Auth { get; private set; } = null!;

        public static async Task<Device> StartAsync(LocalBackend.BackendHost host, string hint)
        {
            var client = ClientHarness.Attached(host);
            // Must come before Build, which reads the client's user, content and network.
            await client.BootAsync();
            var device = new Device(client);
            device.Build(hint);
            return device;
        }

        public void Build(string hint)
        {
            var flow = new LoopbackOAuthFlow(Browser, Client.Http);
            var frames = new FakeFrameProvider();
            var discord = new DiscordAuthService(ProviderSettings.StandIn(Client.Host!.SignInAddress, AuthType.Discord, ClientId, hint), flow, Client.Http, Client.Queue, frames);
            var google = new GoogleAuthService(ProviderSettings.StandIn(Client.Host.SignInAddress, AuthType.Google, ClientId, hint), flow, Client.Http, Client.Queue, frames);
            // The sign-in service alone, with no game root and so no cheat panel: it reads the finished tutorial from the local profile only.
            Client.User!.FillWithData(new UserModels.UserModelPatch { tutorial = new UserModels.UserTutorialPatch { isTutorialCompleted = true } });
            // One fake plays three window roles, so Shown keeps prompts, conflicts and messages in
            // a single order. The restart callback only counts; a test that needs the effect of a
            // restart has to sign in again itself.
            Auth = new AuthWindowService(Client.Content!, Client.User, Windows, Windows, new AuthPlatform([discord, google]), Client.Network!, Windows, () => Restarts++);
        }

        public Task<bool> TryAuthAsync(AuthType type) => Client.AwaitAsync(Auth.TryAuth(false, AuthSource.Manually, type));

        public async ValueTask DisposeAsync()
        {
            Browser.Dispose();
            await Client.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_new_account_links_to_the_profile_through_the_browser_sign_in()
    {
        await using var backend = await LocalBackend.BackendHost.StartAsync(0);
        await using var device = await Device.StartAsync(backend, "alice");

        Assert.True(await device.TryAuthAsync(AuthType.Discord));

        Assert.Equal("discord-alice", device.Client.User!.Social.DiscordId.CurrentValue);
        Assert.Equal("discord-alice", (await device.Client.ServerProfileAsync()).social!.discordId);
        // No "conflict" entry between the two, because no other profile holds the account yet.
        Assert.Equal(["prompt", "success"], device.Windows.Shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_second_device_with_the_same_account_chooses_which_progress_to_keep(bool keepLocal)
    {
        await using var backend = await LocalBackend.BackendHost.StartAsync(0);
        await using var first = await Device.StartAsync(backend, "alice");
        Assert.True(await first.TryAuthAsync(AuthType.Google));
        // Remembered so the branch that drops local progress can prove the second device ends up
        // in this very profile.
        var firstId = first.Client.User!.Id;

        await using var second = await Device.StartAsync(backend, "alice");
        // Has to be set before the attempt, since the fake answers the conflict while the attempt
        // runs. The first flag goes on or cancels, the second keeps the local progress.
        second.Windows.Choice = (true, keepLocal);
        Assert.True(await second.TryAuthAsync(AuthType.Google));
        Assert.Equal(["prompt", "conflict", "success"], second.Windows.Shown);

        if (keepLocal)
        {
            Assert.Equal(0, second.Restarts);
            Assert.Equal("alice@example.com", (await second.Client.ServerProfileAsync()).social!.googleId);
            // An account belongs to one profile at a time: keeping local progress moves the Google
            // id over, so the first profile must have lost it.
            Assert.Equal("", (await first.Client.ServerProfileAsync()).social!.googleId);
        }
        else
        {
            Assert.Equal(1, second.Restarts);
            // The restart signs in again with the same device id and lands in the other profile.
            await second.Client.SignInAsync();
            Assert.Equal(firstId, second.Client.User!.Id);
        }
    }

    [Fact]
    public async Task A_cancelled_conflict_links_nothing()
    {
        await using var backend = await LocalBackend.BackendHost.StartAsync(0);
        await using var first = await Device.StartAsync(backend, "carol");
        Assert.True(await first.TryAuthAsync(AuthType.Discord));
        await using var second = await Device.StartAsync(backend, "carol");
        // A false first flag cancels at the conflict, so the second profile stays unlinked and the
        // first keeps its id.
        second.Windows.Choice = (false, false);

        Assert.False(await second.TryAuthAsync(AuthType.Discord));
        Assert.Equal("", (await second.Client.ServerProfileAsync()).social?.discordId ?? "");
        Assert.Equal("discord-carol", (await first.Client.ServerProfileAsync()).social!.discordId);
    }

    [Fact]
    public async Task A_google_account_without_a_verified_email_is_refused()
    {
        await using var backend = await LocalBackend.BackendHost.StartAsync(0);
        await using var device = await Device.StartAsync(backend, "unverified-dan");

        Assert.False(await device.TryAuthAsync(AuthType.Google));
        // The refusal comes after the prompt and ends in a message, with neither a conflict nor a
        // success window.
        Assert.Equal(["prompt", "message: Login canceled"], device.Windows.Shown);
    }

    [Theory]
    [InlineData("forged-token", "discord-erin")]
    [InlineData(null, "discord-erin")]
    public async Task The_backend_refuses_a_link_the_provider_did_not_confirm(string? providerToken, string claimedId)
    {
        await using var backend = await LocalBackend.BackendHost.StartAsync(0);
        await using var device = await Device.StartAsync(backend, "mallory");

        // Calls the bind request directly, past the windows and the browser flow, so the refusal
        // can only come from the backend. A made-up token and a missing one must both end in 403
        // and leave the profile unlinked.
        var failure = await device.Client.AwaitFailureAsync(
            device.Client.Network!.BindSocialNetwork(new SocialInfo(claimedId, "erin", providerToken), AuthType.Discord));

        Assert.Contains("403", failure.Message);
        Assert.Equal("", (await device.Client.ServerProfileAsync()).social?.discordId ?? "");
    }

    /// <summary>A browser that comes back to the game with a reply it made up, as a page in another tab could.</summary>
    private sealed class ForgingBrowser : IBrowserOpener
    {
        private readonly HttpClient _http = new();

        public void Open(Uri address)
        {
            var redirect = System.Web.HttpUtility.ParseQueryString(address.Query)["redirect_uri"]!;
            // Sent without waiting for the answer, so Open returns and the flow can go on to
            // receive the reply.
            _ = _http.GetAsync($"{redirect}?code=forged&state=not-the-state");
        }
    }

    [Fact]
    public async Task A_browser_reply_with_a_foreign_state_is_refused()
    {
        await using var backend = await LocalBackend.BackendHost.StartAsync(0);
        using var http = new Platform.Http.HttpTransport();
        var flow = new LoopbackOAuthFlow(new ForgingBrowser(), http);
        var settings = ProviderSettings.StandIn(backend.SignInAddress, AuthType.Discord, ClientId).OAuth;

        // The flow compares the returned state with the one it sent, so "not-the-state" fails it
        // with an OAuthException.
        var failure = await Assert.ThrowsAsync<OAuthException>(() => flow.SignInAsync(settings));
        Assert.Contains("state mismatch", failure.Message);
    }

    [Fact]
    public async Task A_second_player_cannot_take_an_account_without_its_password()
    {
        await using var backend = await LocalBackend.BackendHost.StartAsync(0);
        await using var owner = await Device.StartAsync(backend, "alice");
        Assert.True(await owner.TryAuthAsync(AuthType.Discord));

        // The hint only fills in the name: without alice's password the form is refused and no code comes back.
        using var intruder = new FormBrowser(backend, "discord", "alice");
        // Tries an empty password, a wrong one and the browser's default account name. The checks
        // ask only for no redirect and no Location, so a wrong-password page and a please-wait
        // page both pass.
        foreach (var guess in new[] { "", "a guess", FollowingBrowser.DefaultAccount })
        {
            var reply = await intruder.SignInAsync(guess);
            Assert.NotEqual(System.Net.HttpStatusCode.Redirect, reply.Status);
            Assert.Null(reply.Location);
        }
        Assert.Equal("discord-alice", (await owner.Client.ServerProfileAsync()).social!.discordId);
    }

    [Fact]
    public async Task Wrong_passwords_get_a_clear_page_and_after_a_few_tries_a_wait()
    {
        // The backend's clock moves only when the test advances it, so the wait cannot run out
        // while the requests are under way.
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var backend = await LocalBackend.BackendHost.StartAsync(0, new LocalBackend.BackendOptions { Time = time });
        // The name carries markup on purpose: the wrong-password pages below must not contain a
        // raw "<b>", which shows that the name is escaped.
        using var browser = new FormBrowser(backend, "google", "bob <b>");

        // The first sign-in sets the password; the code comes back to the game.
        var first = await browser.SignInAsync("right one");
        Assert.Equal(System.Net.HttpStatusCode.Redirect, first.Status);
        Assert.Contains("code=", first.Location!.Query);

        // Each of the free tries gets a plain 401. The attempt after them meets the wait, whatever
        // its password.
        for (var i = 0; i < LocalBackend.StandInSignIn.FreeTries; i++)
        {
            var wrong = await browser.SignInAsync("wrong one");
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, wrong.Status);
            Assert.Contains("Wrong password for this account.", wrong.Page);
            Assert.DoesNotContain("<b>", wrong.Page);
        }

        // Now even the right password waits; after the wait it is taken again.
        var held = await browser.SignInAsync("right one");
        Assert.Equal((System.Net.HttpStatusCode)429, held.Status);
        Assert.Contains("Try again in 1 s.", held.Page);
        // Exactly the one second the page announced, which must be enough for the right password
        // to redirect again.
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(System.Net.HttpStatusCode.Redirect, (await browser.SignInAsync("right one")).Status);
    }

    /// <summary>A browser driven by hand: opens the authorise page with a hint and posts its form with a password.</summary>
    private sealed class FormBrowser(LocalBackend.BackendHost backend, string provider, string hint) : IDisposable
    {
        /// <summary>
        /// Redirects are not followed, so the status and the Location with the code reach the test.
        /// The return address is never visited.
        /// </summary>
        private readonly HttpClient _http = new(new HttpClientHandler { AllowAutoRedirect = false });

        public async Task<(System.Net.HttpStatusCode Status, string Page, Uri? Location)> SignInAsync(string password)
        {
            // The challenge is 43 characters because an unpadded base64url SHA-256 has that
            // length. It matches no verifier, which is enough here since the code is never
            // exchanged. The hint is escaped, so "bob <b>" travels as "bob%20%3Cb%3E".
            var authorize = $"{backend.SignInAddress}/{provider}/authorize?response_type=code&client_id={ClientId}"
                + "&redirect_uri=http%3A%2F%2F127.0.0.1%3A9%2Fback&state=s1&code_challenge=" + new string('c', 43)
                + "&code_challenge_method=S256&login_hint=" + Uri.EscapeDataString(hint);
            // Throws when the page holds no form, so a changed authorise page fails here and not
            // at the post.
            var form = FollowingBrowser.ReadForm(await _http.GetStringAsync(authorize))!.Value;
            Assert.Equal(hint, form.Fields["account"]);
            form.Fields["password"] = password;
            // The form's action may be relative, so it is resolved against the backend's sign-in
            // address.
            using var reply = await _http.PostAsync(new Uri(new Uri(backend.SignInAddress), form.Action), new FormUrlEncodedContent(form.Fields));
            return (reply.StatusCode, await reply.Content.ReadAsStringAsync(), reply.Headers.Location);
        }

        public void Dispose() => _http.Dispose();
    }
}
