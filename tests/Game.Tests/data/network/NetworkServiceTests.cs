/*
 * Drives a real NetworkService and UserModel over a scripted request builder, so each test decides
 * when and how every backend request is answered. The service and the model refer to each other:
 * the model uploads its changes through the service, and the service applies the diffs found in
 * replies to the model. Most tests sign in first, call one service method, look up the recorded
 * request by its endpoint name, answer it by hand and then check the body, the stream or the
 * profile. Requests are recorded in the order they were sent, which the tests use to tell a first
 * upload from a second.
 */
using Newtonsoft.Json.Linq;
using R3;
using UserModels;
using UserServices;
using UserServices.Network;

namespace Tests.Data.Network;

public class NetworkServiceTests
{
    private readonly ScriptedRequestBuilder _builder = new();
    private readonly NetworkService _service;
    private readonly UserModel _user;

    /// <summary>
    /// The model needs the service in its constructor and the service needs the model to apply
    /// diffs, so Inject closes the circle last. xUnit builds a new instance for each test, so no
    /// token, request or profile change carries over.
    /// </summary>
    public NetworkServiceTests()
    {
        _service = new NetworkService(new AwaitingNetworkClient(new NetworkClient("http://h/api", _builder)));
        _user = new UserModel(_service);
        _service.Inject(_user);
    }

    /// <summary>
    /// Returns a snapshot in sending order, so it must be called again to see requests sent later.
    /// The slash makes the whole last path segment match, not merely its tail.
    /// </summary>
    private List<ScriptedRequestBuilder.Sent> Sent(string name) => _builder.Requests.Where(r => r.Api.EndsWith("/" + name, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The reply has to be given here, because later requests take their token from it. Single also
    /// fails the test if login was sent more or less than once.
    /// </summary>
    private void SignIn()
    {
        _service.Login("device-1", AuthType.DeviceId, "1.0", null);
        Sent("login").Single().Succeed("""{ "access_token": "tok-1" }""");
    }

    /// <summary>
    /// A reply holding only a diff: it sets the "soft" amount to 70. The text 70 occurs once, so a
    /// test can swap in another amount by replacing it.
    /// </summary>
    private const string MoneyDiff = """{ "diff": { "moneys": { "moneys": [ { "id": "soft", "amount": 70 } ] } } }""";

    [Fact]
    public void Login_has_no_token_and_the_next_request_carries_the_token_of_its_reply()
    {
        SignIn();
        _service.GetModel();

        // The builder copied the headers when login was sent, so this still shows them as they
        // were before the token arrived.
        Assert.False(Sent("login").Single().Headers!.ContainsKey("Authorization"));
        Assert.Equal("Bearer tok-1", Sent("get_user_model").Single().Headers!["Authorization"]);
        Assert.Equal("device", (string?)JObject.Parse(Sent("login").Single().Data!)["context_type"]);
    }

    [Fact]
    public void A_diff_is_applied_once_on_arrival_before_delivery_even_without_subscribers_and_uploads_the_profile()
    {
        SignIn();
        _service.StartLevel("level_1");
        // Nobody subscribed to StartLevel, yet the reply must still change the profile and start
        // an upload carrying the 70.
        Sent("level_start").Single().Succeed(MoneyDiff);

        Assert.Equal(70, _user.Moneys.GetMoneyAmount("soft"));
        var upload = Sent("set_user_model").Single();
        Assert.Equal(70, (int?)JObject.Parse(upload.Data!)["patch"]!["moneys"]!["moneys"]![0]!["amount"]);

        // Minus one is no possible amount here, so reading 80 later proves that the handler ran
        // and that the model had already changed by then.
        var seenInHandler = -1;
        var late = _service.StartLevel("level_1");
        // The profile upload is answered before the second level_start is looked up, so nothing is
        // still in flight ahead of that request.
        upload.Succeed("{}");
        Sent("level_start")[1].Succeed(MoneyDiff.Replace("70", "80"));
        Assert.Equal(2, Sent("set_user_model").Count);
        late.Subscribe(_ => seenInHandler = _user.Moneys.GetMoneyAmount("soft"));
        // A second subscriber must not apply the diff again; the upload count staying at two shows
        // that subscribing only delivers the stored result.
        late.Subscribe(_ => { });

        Assert.Equal(80, seenInHandler);
        Assert.Equal(2, Sent("set_user_model").Count);
    }

    [Fact]
    public void The_board_reply_leaves_the_profile_alone_and_an_unavailable_name_still_applies_its_diff()
    {
        SignIn();
        using var board = new Recorder<NetworkProtocol.EventBoard?>(_service.GetEventBoard());
        Sent("event_get_board").Single().Succeed("""{ "board": { "users": [ { "name": "a", "self": true, "score": 3 } ] }, "diff": { "name": "X" } }""");
        using var name = new Recorder<bool>(_service.ChangeName("Y"));
        Sent("name_change").Single().Succeed("""{ "isAvailable": false, "diff": { "name": "Z" } }""");

        Assert.Equal(3, board.Values.Single()!.users![0].score);
        Assert.False(name.Values.Single());
        // The name comes from the diff of a reply that says the name is unavailable: the
        // subscriber gets false, and the diff is applied regardless of that answer.
        Assert.Equal("Z", _user.Name.CurrentValue);
    }

    [Fact]
    public void A_failed_request_fails_its_stream_with_the_text_and_applies_nothing()
    {
        SignIn();
        using var pin = new Recorder<NetworkProtocol.PinCraftResponse.Pin?>(_service.PinCraft("s", "r"));
        // The builder delivers this as an ordinary value of type Failure; turning it into a failed
        // stream, with the text kept down to its last line break, is the work of the layers above
        // it.
        Sent("pin_craft").Single().Fail("HTTP/1.1 500 Internal Server Error\nboom\n");

        Assert.Equal("HTTP/1.1 500 Internal Server Error\nboom\n", pin.Error?.Message);
        Assert.Empty(pin.Values);
        Assert.Empty(Sent("set_user_model"));
    }

    public static TheoryData<string> EmptyBodies => new() { "quest_complete", "matchmaker_cancel", "event_get_reward", "event_get_board", "user_drop", "shop_offer_update", "get_time" };

    [Theory]
    [MemberData(nameof(EmptyBodies))]
    public void Requests_without_members_post_an_empty_object(string name)
    {
        SignIn();
        // The last arm takes get_time and any name not listed above it. A name added to
        // EmptyBodies without its own arm would therefore call GetTime, and the lookup by name
        // below would find no request.
        _ = name switch
        {
            "quest_complete" => _service.CompleteQuest(),
            "matchmaker_cancel" => _service.SendMatchCancel(),
            "event_get_reward" => _service.GetEventReward().AsUnitObservable(),
            "event_get_board" => _service.GetEventBoard().AsUnitObservable(),
            "user_drop" => _service.DropUser(),
            "shop_offer_update" => _service.ShopOfferUpdate(),
            _ => _service.GetTime().AsUnitObservable(),
        };
        Assert.Equal(new JObject(), JObject.Parse(Sent(name).Single().Data!), JToken.EqualityComparer);
    }

    [Fact]
    public void Two_quick_profile_changes_upload_in_order_and_the_second_waits_for_the_first()
    {
        SignIn();
        // The first change goes out at once. The other two arrive while it is unanswered and
        // merge, so "second" is never sent alone and the next upload carries "third".
        _user.ApplyPatch(new UserModelPatch { name = "first" });
        _user.ApplyPatch(new UserModelPatch { name = "second" });
        _user.ApplyPatch(new UserModelPatch { name = "third" });
        Assert.Single(Sent("set_user_model"));

        Sent("set_user_model")[0].Succeed("{}");
        var uploads = Sent("set_user_model");
        Assert.Equal(2, uploads.Count);
        Assert.Equal("third", (string?)JObject.Parse(uploads[1].Data!)["patch"]!["name"]);
    }

    [Fact]
    public void Social_requests_carry_the_provider_token_for_the_backend_to_check()
    {
        SignIn();
        _service.BindSocialNetwork(new SocialInfo("id-1", "name-1", "provider-token"), AuthType.Google);
        var body = JObject.Parse(Sent("bind_social_user").Single().Data!);
        // The type travels as a text chosen for the backend, not always the enum name in lower
        // case: Google becomes "google", while DeviceId in the login request becomes "device".
        Assert.Equal("google", (string?)body["auth_type"]);
        Assert.Equal("provider-token", (string?)body["provider_access_token"]);
        Assert.Equal("id-1", (string?)body["auth_id"]);
    }

    [Fact]
    public void Recorded_gestures_go_with_their_kind_as_a_name_and_come_back_parsed()
    {
        SignIn();
        _service.SendGestureData([new NeuralNetwork.GestureContainer(new NeuralNetwork.GestureData(), Presets.GestureType.Jump)]);
        // A gesture kind written as a number would read back here as digits, so this comparison
        // holds only if the enum is serialized by name.
        Assert.Equal("Jump", (string?)JObject.Parse(Sent("send_gesture_data").Single().Data!)["gestures"]![0]!["gestureType"]);

        using var page = new Recorder<List<NeuralNetwork.GestureContainer>>(_service.GetGesturesDataFromServer(0, 10));
        Sent("get_gesture_data").Single().Succeed("""{ "gesture_datas": [ { "gestureType": "Squat", "gestureData": { "AccData": [], "GyroData": [] } } ] }""");
        Assert.Equal(Presets.GestureType.Squat, page.Values.Single().Single().gestureType);
    }
}
