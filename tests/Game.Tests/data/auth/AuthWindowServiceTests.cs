/*
 * Runs AuthWindowService against the fakes and checks three things for every path: the windows
 * shown, the social requests sent and the result given. The usual path is prompt, provider
 * sign-in, check_social_user, then a bind for a new account or a conflict dialog when the backend
 * returns a profile. ForceAuth skips the prompt, and Logout signs out before it unbinds. The fakes
 * answer at once, so results can be asserted straight after subscribing. xUnit creates a new
 * instance for each case, so the fields start fresh every time.
 */
using UserContent;
using UserModels;
using UserServices;
using UserServices.Network;
using Tests.Data.Network;

namespace Tests.Data.Auth;

public class AuthWindowServiceTests
{
    /// <summary>
    /// A check_social_user reply that carries a user profile; this is what sends the flow to the
    /// conflict dialog. The default "{}" reply leads to a bind instead.
    /// </summary>
    private const string RemoteProfile = """{ "bind_user_data": { "_id": "remote", "name": "Other" } }""";

    private readonly AnsweringRequestBuilder _backend = new();
    private readonly FakeAuthWindows _windows = new();
    private readonly FakeAuthService _discord = new(AuthType.Discord);
    private readonly FakeAuthService _google = new(AuthType.Google);
    private readonly UserModel _user;
    private readonly ContentStorage _content = new() { Settings = new SettingsContent() };
    /// <summary>
    /// Feeds the service its random numbers in a fixed order. Dequeue throws on an empty queue, so
    /// a test of the chance gate must queue a draw for each try.
    /// </summary>
    private readonly Queue<float> _draws = new();
    private int _restarts;

    public AuthWindowServiceTests()
    {
        var network = new NetworkService(new NetworkClient("http://h", _backend));
        _user = new UserModel(null);
        network.Inject(_user);
        _user.FillWithData(new UserModelPatch { tutorial = new UserTutorialPatch { isTutorialCompleted = true } });
        // The same fake is passed three times because it implements the windows, the conflict
        // dialog and the analytics; their records therefore share one object. The two lambdas
        // stand for the restart and the random source.
        Service = new AuthWindowService(_content, _user, _windows, _windows, new AuthPlatform([_discord, _google]), network, _windows,
            () => _restarts++, () => _draws.Dequeue());
    }

    private AuthWindowService Service { get; }

    private bool TryAuth(AuthType type = AuthType.Discord)
    {
        // Passes false for the chance gate, so no draw is needed. The recorder subscribes on
        // construction and the answer is already there, and Assert.Single also fails if the stream
        // gives no value or more than one.
        using var result = new Recorder<bool>(Service.TryAuth(false, AuthSource.Manually, type));
        return Assert.Single(result.Values);
    }

    /// <summary>
    /// Filters out requests of other kinds, so tests can compare exact sequences. It is evaluated
    /// lazily and reflects Sent at the moment of the assertion.
    /// </summary>
    private IEnumerable<string> SocialRequests => _backend.Sent.Where(s => s.Contains("social", StringComparison.Ordinal));

    [Fact]
    public void A_provider_already_linked_gives_false_with_no_window_and_no_event()
    {
        _user.FillWithData(new UserModelPatch { social = new UserSocialPatch { discordId = "d" } });
        Assert.False(TryAuth());
        Assert.Empty(_windows.Shown);
        Assert.Empty(_windows.Events);
    }

    [Fact]
    public void A_declined_prompt_gives_false_and_reports_it()
    {
        _windows.ConfirmPrompt = false;
        Assert.False(TryAuth());
        Assert.Equal(["prompt"], _windows.Shown);
        Assert.Equal([(AuthType.Discord, AuthSource.Manually, false)], _windows.Events);
        Assert.Empty(_backend.Sent);
    }

    [Fact]
    public void An_account_without_a_profile_is_bound_and_the_success_window_shows()
    {
        // The reply carries a diff with the new Discord id. The last assertion proves that this
        // diff reaches the user model, since nothing else in the test links the account.
        _backend.Replies["bind_social_user"] = """{ "diff": { "social": { "discordId": "Discord-id", "discordName": "Discord-name" } } }""";
        Assert.True(TryAuth());
        Assert.Equal(["check_social_user", "bind_social_user"], SocialRequests);
        Assert.Equal(["prompt", "success"], _windows.Shown);
        Assert.True(_user.Social.IsLinked(AuthType.Discord));
    }

    public static TheoryData<bool, bool, string[], bool, int> Conflicts => new()
    {
        // confirmed, local chosen, social requests, result, restarts
        { false, false, ["check_social_user"], false, 0 },
        { true, true, ["check_social_user", "apply_social_user"], true, 0 },
        { true, false, ["check_social_user", "revert_social_user"], true, 1 },
    };

    [Theory]
    [MemberData(nameof(Conflicts))]
    public void A_conflict_does_what_the_player_chose(bool confirmed, bool local, string[] requests, bool linked, int restarts)
    {
        _backend.Replies["check_social_user"] = RemoteProfile;
        _windows.Choice = (confirmed, local);

        Assert.Equal(linked, TryAuth());
        Assert.Equal(requests, SocialRequests);
        Assert.Equal(restarts, _restarts);
        Assert.Equal(confirmed ? ["prompt", "conflict", "success"] : ["prompt", "conflict"], _windows.Shown);
        // Single also checks that a conflict reports one event, whose linked flag matches the
        // result.
        Assert.Equal(linked, _windows.Events.Single().Linked);
    }

    [Theory]
    [InlineData("Discord authentication not supported")]
    [InlineData("Error happened: 0 denied")]
    public void A_failed_provider_sign_in_shows_login_canceled_and_gives_false(string error)
    {
        // Whatever error text the provider gives, the player sees the same message, and no request
        // is sent.
        _discord.LoginReply = error;
        Assert.False(TryAuth());
        Assert.Equal(["prompt", "message: Login canceled"], _windows.Shown);
        Assert.Empty(_backend.Sent);
    }

    [Fact]
    public void A_failed_link_request_shows_its_text_and_gives_false()
    {
        _backend.Failing.Add("bind_social_user");
        Assert.False(TryAuth());
        // Reads the last window because the prompt was shown first. The text starts with the
        // status line the fake backend puts in a failure.
        Assert.StartsWith("message: HTTP/1.1 500", _windows.Shown[^1]);
    }

    [Fact]
    public void A_forced_sign_in_that_finds_a_remote_account_asks_the_player()
    {
        _backend.Replies["check_social_user"] = RemoteProfile;
        _windows.Choice = (true, true);
        using var done = new Recorder<R3.Unit>(Service.ForceAuth(AuthType.Google));

        Assert.True(done.IsCompleted);
        Assert.Equal(["conflict", "success"], _windows.Shown);
        Assert.Equal(["check_social_user", "apply_social_user"], SocialRequests);
    }

    [Fact]
    public void A_forced_sign_in_binds_a_new_account_and_swallows_failures()
    {
        using (new Recorder<R3.Unit>(Service.ForceAuth(AuthType.Google)))
            Assert.Equal(["check_social_user", "bind_social_user"], SocialRequests);

        // Clears the account left by the first sign-in, so the second attempt begins signed out
        // and meets the failing reply.
        _google.SocialInfo = null;
        _google.LoginReply = "Error happened: 1 x";
        using var failed = new Recorder<R3.Unit>(Service.ForceAuth(AuthType.Google));
        // A failure must still end as one ordinary value with no error and no window, so a caller
        // waiting on ForceAuth can carry on.
        Assert.Single(failed.Values);
        Assert.Null(failed.Error);
        Assert.Empty(_windows.Shown);
    }

    [Fact]
    public void Unlinking_signs_out_then_unbinds_and_shows_a_failure()
    {
        using (new Recorder<R3.Unit>(Service.Logout(AuthType.Discord)))
        {
            Assert.Equal(1, _discord.Logouts);
            Assert.Equal(["unbind_social_user"], SocialRequests);
        }
        _backend.Failing.Add("unbind_social_user");
        using var failed = new Recorder<R3.Unit>(Service.Logout(AuthType.Discord));
        Assert.Single(failed.Values);
        // Single proves that the first, successful unlink showed no window; the failed one shows
        // its text and still delivers a value.
        Assert.StartsWith("message: HTTP/1.1 500", _windows.Shown.Single());
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.50001f, false)]
    public void The_first_gated_try_uses_the_first_chance_and_later_tries_the_last(float firstDraw, bool firstPasses)
    {
        // The first try is held against 0.5 and later ones against 0.1, even when the first did
        // not pass. A draw equal to the chance passes: 0.1 gets through, 0.10001 does not and 0.05
        // does.
        _content.Settings!.authProbabilities = [new AuthProbabilityData { probability = 0.5f }, new AuthProbabilityData { probability = 0.1f }];
        // Declining keeps the account unlinked. Were it linked, later tries would end before the
        // prompt and the test could not see whether the gate had let them through.
        _windows.ConfirmPrompt = false;
        foreach (var draw in new[] { firstDraw, 0.1f, 0.10001f, 0.05f })
            _draws.Enqueue(draw);

        var passed = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            var before = _windows.Shown.Count;
            using var _ = new Recorder<bool>(Service.TryAuth(true, AuthSource.OnLobbyLoaded, AuthType.Discord));
            // Both a blocked and a declined try give no sign-in, so passing the gate is measured
            // by whether a prompt was added.
            passed.Add(_windows.Shown.Count > before);
        }
        Assert.Equal([firstPasses, true, false, true], passed);
    }
}
