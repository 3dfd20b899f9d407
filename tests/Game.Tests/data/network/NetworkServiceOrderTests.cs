/*
 * Checks the order in which NetworkService sends profile uploads and the requests that make the
 * server change the profile. A local change to the UserModel starts a set_user_model upload, and
 * requests that depend on the profile wait until earlier ones are answered. Replies carry diffs
 * that are applied to the model and then uploaded in turn. The constructor logs in first, and each
 * test settles requests one at a time and compares the names sent so far.
 */
using Newtonsoft.Json.Linq;
using R3;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Data.Network;

/// <summary>Uploads and the requests that change the stored profile reach the server in the order the client made them.</summary>
public class NetworkServiceOrderTests
{
    /// <summary>
    /// A rule reply that sets stamina to 17 of 20; the tests look for 17 in the model and in the
    /// next upload.
    /// </summary>
    private const string StaminaDiff = """{ "diff": { "stamina": { "amount": 17, "maxAmount": 20, "lastRefillTime": 0 } } }""";

    private readonly ScriptedRequestBuilder _builder = new();
    private readonly AwaitingNetworkClient _client;
    private readonly NetworkService _service;
    private readonly UserModel _user;
    private readonly List<bool> _busy = [];
    private readonly List<string> _errors = [];

    public NetworkServiceOrderTests()
    {
        _client = new AwaitingNetworkClient(new NetworkClient("http://h/api", _builder));
        _service = new NetworkService(_client);
        _user = new UserModel(_service);
        // The model needs the service in its constructor, so the service can receive the model
        // only afterwards.
        _service.Inject(_user);
        _service.Login("device-1", AuthType.DeviceId, "1.0", null);
        _builder.Last.Succeed("""{ "access_token": "tok-1" }""");
        // Subscribed after the login is answered, so the recorded list starts with false and holds
        // nothing from the login.
        _client.IsOperating.Subscribe(_busy.Add);
        _client.ObserveError().Subscribe(_errors.Add);
    }

    /// <summary>
    /// Method names in sending order, without the login and with the base address cut off.
    /// </summary>
    private IEnumerable<string> Names => _builder.Requests.Skip(1).Select(r => r.Api["http://h/api/".Length..]);

    /// <summary>
    /// Index 0 is the first request after the login, matching the positions in Names.
    /// </summary>
    private ScriptedRequestBuilder.Sent Sent(int index) => _builder.Requests[index + 1];

    /// <summary>
    /// Patches the model as the game would; the service notices the change and uploads it without a
    /// further call.
    /// </summary>
    private void ChangeMoneyLocally(int amount) =>
        _user.ApplyPatch(new UserModelPatch { moneys = new UserMoneyPatch { moneys = [new() { id = "soft", amount = amount }] } });

    [Fact]
    public void A_rule_request_called_during_an_upload_is_sent_when_the_upload_is_answered_and_busy_never_drops_between()
    {
        ChangeMoneyLocally(100);
        ChangeMoneyLocally(120);
        using var start = new Recorder<Unit>(_service.StartLevel("level_1"));
        // Changed after StartLevel was called, yet still before level_start is sent, so it has to
        // travel in the upload that goes ahead of it.
        ChangeMoneyLocally(150);
        Assert.Equal(["set_user_model"], Names);
        Assert.True(_client.IsOperating.CurrentValue);

        Sent(0).Succeed("{}");
        Assert.Equal(["set_user_model", "set_user_model"], Names);
        // The changes to 120 and 150 were made while the first upload was open. They are merged
        // into one second upload that carries the latest amount.
        Assert.Equal(150, (int?)JObject.Parse(Sent(1).Data!)["patch"]!["moneys"]!["moneys"]![0]!["amount"]);

        Sent(1).Succeed("{}");
        Assert.Equal(["set_user_model", "set_user_model", "level_start"], Names);
        // Busy stays true across the three requests, because the next is sent before the finished
        // one lets the flag fall.
        Assert.Equal([false, true], _busy);
        Sent(2).Succeed(StaminaDiff);

        Assert.Single(start.Values);
        Assert.Equal((17, 150), (_user.Stamina.Amount.CurrentValue, _user.Moneys.GetMoneyAmount("soft")));
        // Applying the server's diff changes the model, which causes one more upload containing
        // the new stamina. The locally set 150 survives because the diff does not mention money.
        Assert.Equal(17, (int?)JObject.Parse(Sent(3).Data!)["patch"]!["stamina"]!["amount"]);
        Sent(3).Succeed("{}");
        Assert.False(_client.IsOperating.CurrentValue);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// None of these three reads or changes the stored profile, so waiting for the open upload
    /// would only delay them.
    /// </summary>
    [Fact]
    public void Requests_that_leave_the_profile_alone_are_sent_at_once_even_during_an_upload()
    {
        ChangeMoneyLocally(100);
        _service.GetTime();
        _service.GetEventBoard();
        _service.SendMatchRequest("code", "easy");

        Assert.Equal(["set_user_model", "get_time", "event_get_board", "matchmaker_request"], Names);
    }

    /// <summary>
    /// The second request waits for the first reply, and the upload caused by that reply waits
    /// behind the second request. By then both diffs are in the model, so a single upload carries
    /// stamina 17 and booster_1.
    /// </summary>
    [Fact]
    public void Two_quick_rule_requests_go_one_after_the_other_and_the_upload_carries_both_diffs()
    {
        _service.StartLevel("level_1");
        _service.BoosterApply("booster_1");
        Assert.Equal(["level_start"], Names);

        Sent(0).Succeed(StaminaDiff);
        Assert.Equal(["level_start", "booster_apply"], Names);
        Sent(1).Succeed("""{ "diff": { "boosterActive": { "items": [ { "id": "booster_1", "creationTime": 5, "counter": 0 } ] } } }""");

        Assert.Equal(["level_start", "booster_apply", "set_user_model"], Names);
        var uploaded = JObject.Parse(Sent(2).Data!)["patch"]!;
        Assert.Equal((17, "booster_1"), ((int?)uploaded["stamina"]!["amount"], (string?)uploaded["boosterActive"]!["items"]![0]!["id"]));
    }

    /// <summary>
    /// The rule request depends on the upload, so it fails without being sent and quotes the cause.
    /// DropUser does not need the lost data and still goes out. Only the upload's own failure
    /// enters the error stream, and the local amount stays 100.
    /// </summary>
    [Fact]
    public void After_a_failed_upload_the_queued_rule_request_fails_unsent_and_the_failure_is_reported_once()
    {
        ChangeMoneyLocally(100);
        using var start = new Recorder<Unit>(_service.StartLevel("level_1"));
        using var drop = new Recorder<Unit>(_service.DropUser());

        Sent(0).Fail("HTTP/1.1 500 Internal Server Error\nboom\n");

        Assert.Equal(["set_user_model", "user_drop"], Names);
        Assert.StartsWith("Unable to send level_start. Reason: the upload before it failed: HTTP/1.1 500", start.Error?.Message);
        Assert.Equal(["HTTP/1.1 500 Internal Server Error\nboom\n"], _errors);
        Assert.Equal(100, _user.Moneys.GetMoneyAmount("soft"));
        Sent(1).Succeed("{}");
        Assert.Single(drop.Values);
        Assert.Equal([false, true, false], _busy);
    }

    /// <summary>
    /// A refused rule request fails its own caller only. Unlike a failed upload, it does not stop
    /// the request queued behind it, whose diff is applied as usual.
    /// </summary>
    [Fact]
    public void A_refused_rule_request_reports_its_text_and_the_next_one_still_goes()
    {
        using var first = new Recorder<Unit>(_service.BoosterApply("booster_1"));
        using var second = new Recorder<Unit>(_service.StartLevel("level_1"));

        Sent(0).Fail("HTTP/1.1 400 Bad Request\nNo booster 'booster_1' left to apply.\n");
        Assert.Equal(["booster_apply", "level_start"], Names);
        Assert.Contains("No booster", first.Error?.Message);
        Sent(1).Succeed(StaminaDiff);

        Assert.Single(second.Values);
        Assert.Equal(17, _user.Stamina.Amount.CurrentValue);
        Assert.Single(_errors);
    }

    /// <summary>
    /// Reading the model before the upload is answered could return a copy without the new money,
    /// so GetModel waits its turn although it changes nothing.
    /// </summary>
    [Fact]
    public void The_servers_copy_is_read_after_the_upload_called_before_it()
    {
        ChangeMoneyLocally(100);
        using var model = new Recorder<UserModelPatch>(_service.GetModel());
        Assert.Equal(["set_user_model"], Names);

        Sent(0).Succeed("{}");
        Assert.Equal(["set_user_model", "get_user_model"], Names);
    }
}
