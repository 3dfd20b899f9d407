/*
 * Sends the local backend request bodies that are wrong in type, range or shape, and checks that
 * it refuses them. A table maps each request name to its fields, their kinds and a valid value;
 * the theory rows pair every field with the wrong values of its kind, then add the out-of-range
 * cases. Two facts hold the table and the list of unimplemented names against what the backend
 * itself reports. The class fixture starts one host and logs in once before the tests run, and the
 * rows share its client and token, so each row compares the player's profile before and after its
 * own request.
 */
using System.Net;
using System.Text;
using LocalBackend;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tests.Integration;

/// <summary>Every request name with each field of the wrong JSON type or range: a 400 error naming the field, and nothing changed.</summary>
public class MistypedRequestTests : IClassFixture<MistypedRequestTests.Backend>
{
    private enum Kind
    {
        Text,
        Int,
        Bool,
        Object,
        Objects,
    }

    /// <summary>Each request's body fields with a valid value, as the client sends them.</summary>
    private static readonly Dictionary<string, (string Field, Kind Kind, object Valid)[]> Requests = new()
    {
        ["login"] = [("context_id", Kind.Text, "device-typed"), ("context_type", Kind.Text, "device"), ("context_version", Kind.Text, "1.0.0"), ("context_default", Kind.Object, new JObject())],
        ["get_user_model"] = [],
        ["set_user_model"] = [("patch", Kind.Object, new JObject())],
        ["send_gesture_data"] = [("gestures", Kind.Objects, new JArray(new JObject()))],
        ["get_gesture_data"] = [("page_index", Kind.Int, 0), ("page_size", Kind.Int, 10)],
        ["bind_social_user"] = Social("auth_id", "auth_name", "auth_type"),
        ["unbind_social_user"] = [("auth_type", Kind.Text, "discord")],
        ["check_social_user"] = Social("auth_id", "auth_type"),
        ["apply_social_user"] = Social("auth_id", "auth_name", "auth_type"),
        ["revert_social_user"] = Social("auth_id", "auth_name", "auth_type"),
        ["matchmaker_request"] = [("code", Kind.Text, "ABC123"), ("difficulty_id", Kind.Text, "difficulty_easy")],
        ["matchmaker_cancel"] = [],
        ["hub_equip_item"] = [("item_id", Kind.Text, "hub_item")],
        ["shop_item_buy"] = [("item_id", Kind.Text, "shop_item"), ("platform_id", Kind.Text, "beep"), ("receipt", Kind.Text, "beep"), ("is_debug", Kind.Bool, true)],
        ["shop_offer_update"] = [],
        ["tutorial_complete"] = [("tutorial_impact_id_field", Kind.Text, "impact")],
        ["event_set_result"] = [("score", Kind.Int, 10), ("perfects", Kind.Int, 0), ("level_id", Kind.Text, "level_easy_1")],
        ["event_get_reward"] = [],
        ["event_get_instant_reward"] = [("type", Kind.Text, "score")],
        ["event_get_board"] = [],
        ["user_drop"] = [],
        ["level_start"] = [("level_id", Kind.Text, "level_easy_1")],
        ["booster_apply"] = [("booster_id", Kind.Text, "booster_inspiration")],
        ["quest_complete"] = [],
        ["battle_pass_start_level"] = [("difficulty_id", Kind.Text, "difficulty_easy")],
        ["battle_pass_add_points"] = [("points_amount", Kind.Int, 10), ("battle_status", Kind.Text, "Victory")],
        ["battle_pass_get_reward"] = [("is_free_tier", Kind.Bool, true)],
        ["get_time"] = [],
        ["name_change"] = [("name", Kind.Text, "Typed")],
        ["get_name"] = [],
        ["pin_craft"] = [("skill_id", Kind.Text, "skill_earn"), ("rarity_id", Kind.Text, "rarity_common")],
        ["pin_dissolve"] = [("instance_id", Kind.Text, "pin-1")],
        ["pin_equip"] = [("instance_id", Kind.Text, "pin-1"), ("customization_id", Kind.Text, "body_tshirt"), ("slot_index", Kind.Int, 0)],
        ["pin_unequip"] = [("instance_id", Kind.Text, "pin-1")],
    };

    /// <summary>The requests the local backend has no rule for; every other one must read its fields by type.</summary>
    private static readonly string[] NotImplemented = [];

    /// <summary>
    /// Raw JSON texts, not .NET values: the quotes inside "\"12\"" belong to what is sent, so it
    /// arrives as a string and not as the number 12. The last Int entry is 2^32, a whole number
    /// that does not fit in 32 bits. The last Objects entry is an array, as required, but with an
    /// element that is not an object. Each kind used in Requests needs an entry here, or building
    /// the rows throws.
    /// </summary>
    private static readonly Dictionary<Kind, string[]> WrongValues = new()
    {
        [Kind.Text] = ["{}", "5", "[]", "true"],
        [Kind.Int] = ["\"12\"", "1.5", "{}", "true", "4294967296"],
        [Kind.Bool] = ["\"true\"", "1", "{}"],
        [Kind.Object] = ["[]", "\"x\"", "3"],
        [Kind.Objects] = ["{}", "\"x\"", "[5]"],
    };

    /// <summary>Values of the right type out of the field's range.</summary>
    private static readonly (string Request, string Field, string Value)[] OutOfRange =
    [
        ("get_gesture_data", "page_index", "-1"),
        ("get_gesture_data", "page_size", "0"),
        ("get_gesture_data", "page_size", "1001"),
        ("get_gesture_data", "page_size", "99999999999999999999"),
        ("event_set_result", "score", "-1"),
        ("event_set_result", "perfects", "-1"),
    ];

    /// <summary>
    /// Builds text fields from the given names and appends the provider token member, so
    /// Social("auth_id", "auth_type") yields three fields. The auth_type value is "discord" and the
    /// others get "someone", which leaves the field under test as the only wrong one.
    /// </summary>
    private static (string, Kind, object)[] Social(params string[] fields) =>
        [.. fields.Select(f => (f, Kind.Text, (object)(f == "auth_type" ? "discord" : "someone"))), (BackendApi.ProviderTokenMember, Kind.Text, "token")];

    /// <summary>
    /// Yields one row per request, field and wrong value. For login that is three Text fields with
    /// four values each plus one Object field with three, 15 rows. Requests with an empty field
    /// list add none here and are reached only through Names.
    /// </summary>
    public static TheoryData<string, string, string> Mistyped
    {
        get
        {
            var rows = new TheoryData<string, string, string>();
            foreach (var (name, fields) in Requests)
            {
                foreach (var (member, kind, _) in fields)
                {
                    foreach (var wrong in WrongValues[kind])
                        rows.Add(name, member, wrong);
                }
            }
            foreach (var (name, member, value) in OutOfRange)
                rows.Add(name, member, value);
            return rows;
        }
    }

    public static TheoryData<string> Names => new(BackendApi.AllRequestNames);

    /// <summary>One backend and one signed-in player for the whole table; no row may change the profile.</summary>
    public sealed class Backend : IAsyncLifetime
    {
        public BackendHost Host { get; private set; } = null!;

        public HttpClient Http { get; } = new();

        public string Token { get; private set; } = "";

        public async Task InitializeAsync()
        {
            Host = await BackendHost.StartAsync(0);
            // Host has to be set first, because PostAsync builds its address from it. The login
            // goes out without a token, since its reply is what supplies the one the other
            // requests carry.
            var (_, login) = await PostAsync("login", """{ "context_id": "device-1", "context_type": "device" }""", null);
            Token = (string)login["access_token"]!;
        }

        /// <summary>
        /// Posts the body text exactly as given, without parsing it first, so malformed shapes and
        /// oversized numbers reach the server. A null token leaves the Authorization header out.
        /// Refusals come back as a status instead of an exception, which lets the tests assert on
        /// them.
        /// </summary>
        public async Task<(HttpStatusCode Status, JObject Body)> PostAsync(string name, string body, string? token)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"{Host.ApiAddress}/{name}") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            if (token != null)
                request.Headers.Add("Authorization", "Bearer " + token);
            using var reply = await Http.SendAsync(request);
            var text = await reply.Content.ReadAsStringAsync();
            // Every answer, refusals included, is the JSON envelope: an empty or HTML body fails here.
            return (reply.StatusCode, JObject.Parse(text));
        }

        /// <summary>
        /// Turns the whole reply into one compact string, so a plain string comparison notices a
        /// change in any member.
        /// </summary>
        public async Task<string> ProfileAsync() => (await PostAsync("get_user_model", "{}", Token)).Body.ToString(Formatting.None);

        public async Task DisposeAsync()
        {
            Http.Dispose();
            await Host.DisposeAsync();
        }
    }

    private readonly Backend _backend;

    public MistypedRequestTests(Backend backend) => _backend = backend;

    [Fact]
    public void The_table_names_every_request_of_the_backend()
    {
        // Both sides are sorted because only membership matters. A request added to the backend
        // without a row in the table fails here, instead of silently going untested.
        Assert.Equal(BackendApi.AllRequestNames.Order(), Requests.Keys.Order());
    }

    [Fact]
    public void Only_the_requests_listed_as_not_implemented_lack_a_rule()
    {
        // This instance is built directly, without a host, only to read which names have a rule.
        using var store = new ProfileStore(null);
        var ruled = new BackendApi(store, new ContentLibrary(BootHarness.ContentRoot), null, TimeProvider.System).RuledRequestNames;

        Assert.Equal(BackendApi.AllRequestNames.Except(NotImplemented).Order(), ruled.Order());
    }

    [Theory]
    [MemberData(nameof(Mistyped))]
    public async Task A_field_of_the_wrong_type_or_range_answers_400_naming_it_and_changes_nothing(string name, string field, string wrong)
    {
        // Taken per row, not once for the class, so a failure points at the row that caused the
        // change. xUnit runs the tests of one class one after another, so no other row can write
        // between the two readings.
        var before = await _backend.ProfileAsync();
        var body = new JObject();
        foreach (var (member, _, valid) in Requests[name])
            body[member] = JToken.FromObject(valid);
        // The wrong value goes in as raw JSON text, so even numbers no .NET type holds reach the server as sent.
        var marker = Guid.NewGuid().ToString("N");
        // A unique marker replaces the valid value, so the text replacement below can hit this
        // field only. The other fields stay valid and cannot be the cause of the refusal.
        body[field] = marker;
        // The marker is replaced together with its quotes. For hub_equip_item and the wrong value
        // 5, {"item_id":"<marker>"} becomes {"item_id":5}; leaving the quotes would send the
        // string "5", which is valid text.
        var text = body.ToString(Formatting.None).Replace($"\"{marker}\"", wrong, StringComparison.Ordinal);

        var (status, reply) = await _backend.PostAsync(name, text, name == "login" ? null : _backend.Token);

        var error = (string?)reply["error"];
        if (NotImplemented.Contains(name))
        {
            Assert.Equal(HttpStatusCode.NotImplemented, status);
            Assert.Contains("not implemented", error);
        }
        else
        {
            Assert.Equal(HttpStatusCode.BadRequest, status);
            // The space after the field name ends the match there, so a message about a longer
            // name that merely starts with this one does not pass.
            Assert.Contains($"{name} needs {field} ", error);
        }
        Assert.Equal(before, await _backend.ProfileAsync());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_body_that_is_not_an_object_answers_400_for_every_request(string name)
    {
        // The body is well-formed JSON with an array at its root, so it tests the shape check and
        // not the parser. It also covers requests without fields, such as get_time.
        var (status, reply) = await _backend.PostAsync(name, "[1, 2]", name == "login" ? null : _backend.Token);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("not a JSON object", (string?)reply["error"]);
    }
}
