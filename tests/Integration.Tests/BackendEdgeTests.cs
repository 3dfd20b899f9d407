/*
 * Sends raw HTTP requests to a local backend and checks its refusals: wrong field types, unknown
 * routes, wrong content types, expired tokens, and names or gesture data over their limits. Each
 * test gets a host with small limits and a clock that moves only when told. SignInAsync creates a
 * new player and returns the token, which SendAsync attaches before parsing the reply as JSON. One
 * test instead starts ClientHarness with its own backend, to see the game's client recover from an
 * expired token.
 */
using System.Net;
using System.Text;
using LocalBackend;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tests.Integration;

/// <summary>The backend's edge: every miss and every refusal is the error envelope, limits hold, tokens end.</summary>
public class BackendEdgeTests : IAsyncLifetime
{
    /// <summary>
    /// Shared with the host, so advancing it ages the tokens without waiting. xUnit creates a new
    /// instance of the class for each test, so no test sees another's time or players.
    /// </summary>
    private readonly FakeTimeProvider _time = new(DateTimeOffset.UtcNow);
    private readonly HttpClient _http = new();
    private BackendHost _host = null!;

    /// <summary>
    /// The limits are small enough to exceed with short bodies, and they are staggered: a 1200 byte
    /// upload breaks the upload limit of 1000 while staying far below the request limit of 64 KiB,
    /// so the refusal comes from the gesture rule.
    /// </summary>
    public async Task InitializeAsync() => _host = await BackendHost.StartAsync(0, new BackendOptions
    {
        Time = _time,
        MaxRequestBytes = 64 * 1024,
        GestureLimits = new GestureLimits { UploadBytes = 1000, PlayerBytes = 2500, PageBytes = 1500 },
    });

    public async Task DisposeAsync()
    {
        // The client goes first, so its connections are closed before the host stops.
        _http.Dispose();
        await _host.DisposeAsync();
    }

    /// <summary>Relay calls with a field of the wrong type or out of range.</summary>
    public static TheoryData<string, string> MistypedRelay => new()
    {
        { "join_code", """{ "allocation_id": ["a"] }""" },
        { "join_code", """{ "allocation_id": { "id": "a" } }""" },
        { "join_code", """{ "allocation_id": 5 }""" },
        { "join", """{ "join_code": ["ABC"] }""" },
        { "join", """{ "join_code": { "code": "ABC" } }""" },
        { "join", """{ "join_code": true }""" },
        { "allocations", """{ "max_connections": 1e20 }""" },
        { "allocations", """{ "max_connections": 100000000000000000000 }""" },
        { "allocations", """{ "max_connections": "2" }""" },
        { "allocations", """{ "max_connections": [2] }""" },
    };

    [Theory]
    [MemberData(nameof(MistypedRelay))]
    public async Task A_mistyped_relay_field_answers_400_with_the_envelope(string call, string body)
    {
        var token = await SignInAsync();
        // Relay calls take the session from this sign-in, not the access token. With a valid
        // session the 400 below can only be due to the field.
        var (_, session) = await SendAsync(HttpMethod.Post, "/relay/sign_in", "{}", token);

        var (status, reply) = await SendAsync(HttpMethod.Post, $"/relay/{call}", body, (string)session!["session"]!);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.NotNull((string?)reply!["error"]);
    }

    /// <summary>Misses of the routing: each is a 4xx with the envelope.</summary>
    public static TheoryData<string, string, string, int> Misses => new()
    {
        { "GET", "/nowhere", "", 404 },
        { "POST", "/api", "{}", 404 },
        { "GET", "/api/get_time", "", 405 },
        { "PUT", "/configuration_get", "{}", 405 },
        { "POST", "/api/" + new string('n', 2000), "{}", 404 },
        { "POST", "/api/login", "{\"context_id\": \"" + new string('x', 70 * 1024) + "\"}", 413 },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public async Task A_routing_miss_answers_with_the_envelope(string method, string path, string body, int expected)
    {
        // Sent without a token, so these answers must come before any sign-in check. The login
        // body of 70 KiB exceeds the 64 KiB limit and gives 413.
        var (status, reply) = await SendAsync(new HttpMethod(method), path, body, null);

        Assert.Equal(expected, (int)status);
        Assert.NotNull((string?)reply?["error"]);
        // Matters for the path with 2000 letters: the error must not echo the long name back. The
        // other rows pass this trivially.
        Assert.DoesNotContain(new string('n', 100), (string?)reply!["error"]);
    }

    [Theory]
    [InlineData("application/x-www-form-urlencoded", "context_id=forged&context_type=device")]
    [InlineData("text/plain", """{ "context_id": "forged", "context_type": "device" }""")]
    [InlineData("multipart/form-data; boundary=x", "--x--")]
    public async Task A_body_not_sent_as_json_is_refused(string contentType, string body)
    {
        // Built by hand because SendAsync labels each body as JSON. StringContent sets its own
        // content type, which the next line replaces with the one under test.
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{_host.BaseAddress}/api/login") { Content = new StringContent(body) };
        request.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        using var reply = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, reply.StatusCode);
        Assert.Contains("application/json", (string?)JObject.Parse(await reply.Content.ReadAsStringAsync())["error"]);
    }

    [Fact]
    public async Task An_access_token_lasts_a_day()
    {
        var token = await SignInAsync();
        _time.Advance(TimeSpan.FromHours(23));
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(HttpMethod.Post, "/api/get_time", "{}", token)).Status);

        // 23 hours plus one make exactly 24, since the clock does not run by itself. The token
        // must already be refused at that moment, so the end of its life is exclusive.
        _time.Advance(TimeSpan.FromHours(1));
        var (status, reply) = await SendAsync(HttpMethod.Post, "/api/get_time", "{}", token);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal(BackendApi.ExpiredTokenMessage, (string?)reply!["error"]);
        // Ties the two sides together: the client's text must stay part of the backend's message,
        // so rewording one alone fails here.
        Assert.Contains(UserServices.Network.NetworkService.ExpiredTokenText, BackendApi.ExpiredTokenMessage);
    }

    [Fact]
    public async Task The_game_signs_in_again_when_its_token_has_expired_and_repeats_the_request()
    {
        // A separate clock, because the harness runs its own backend and does not use the host of
        // this class.
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var client = await ClientHarness.StartAsync(new BackendOptions { Time = time });
        await client.BootAsync();
        var first = client.Network!.AccessToken;
        time.Advance(TimeSpan.FromHours(25));

        var now = await client.AwaitAsync(client.Network.GetTime());

        // The clock stands still after the advance, so the repeated request must return exactly
        // this time. The changed token and the empty error list show that the refusal was handled
        // without surfacing.
        Assert.Equal(time.GetUtcNow().ToUnixTimeMilliseconds(), now);
        Assert.NotEqual(first, client.Network.AccessToken);
        Assert.Empty(client.Errors);
    }

    [Fact]
    public async Task A_name_is_taken_in_any_letter_case()
    {
        var first = await SignInAsync();
        var second = await SignInAsync();
        Assert.True((bool)(await SendAsync(HttpMethod.Post, "/api/name_change", """{ "name": "Élan Vif" }""", first)).Body!["isAvailable"]!);

        // A second player tries the same name with each letter's case swapped. The accented first
        // letter matters: a comparison that folds only ASCII letters would treat the names as
        // different.
        Assert.False((bool)(await SendAsync(HttpMethod.Post, "/api/name_change", """{ "name": "éLAN vIF" }""", second)).Body!["isAvailable"]!);
    }

    [Fact]
    public async Task Gesture_uploads_a_players_total_and_a_page_keep_to_their_byte_limits()
    {
        var token = await SignInAsync();
        // Compact formatting keeps the sizes predictable: the wrapper adds just 15 bytes around
        // the container.
        static string Upload(int bytes) => new JObject { ["gestures"] = new JArray(Container(bytes)) }.ToString(Formatting.None);

        var (tooBig, refusal) = await SendAsync(HttpMethod.Post, "/api/send_gesture_data", Upload(1200), token);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooBig);
        Assert.Contains("at most 1000", (string?)refusal!["error"]);

        Assert.Equal(HttpStatusCode.OK, (await SendAsync(HttpMethod.Post, "/api/send_gesture_data", Upload(900), token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(HttpMethod.Post, "/api/send_gesture_data", Upload(900), token)).Status);
        // Two uploads of 900 make 1800, within the total of 2500; a third would make 2700 and is
        // refused. The earlier refused 1200 cannot have counted, or the second accepted upload
        // would have passed the total already.
        var (overTotal, total) = await SendAsync(HttpMethod.Post, "/api/send_gesture_data", Upload(900), token);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, overTotal);
        Assert.Contains("at most 2500", (string?)total!["error"]);

        // Two containers fit the count but not the page's 1500 bytes.
        var (_, page) = await SendAsync(HttpMethod.Post, "/api/get_gesture_data", """{ "page_index": 0, "page_size": 10 }""", token);
        var containers = (JArray)page!["gesture_datas"]!;
        Assert.Single(containers);
        // One container of 900 bytes plus the array's brackets is 902 bytes, while two would
        // exceed 1500. The size is measured on the compact JSON in UTF-8.
        Assert.True(Encoding.UTF8.GetByteCount(containers.ToString(Formatting.None)) <= 1500);
    }

    /// <summary>A container whose compact JSON is exactly <paramref name="bytes"/> long.</summary>
    private static JObject Container(int bytes)
    {
        // The empty container {"label":""} takes 12 characters, so a request for 900 bytes fills
        // the label with 888 letters. The letters are ASCII, which makes characters and bytes
        // equal. A size below 12 would throw, as a string cannot have a negative length.
        var container = new JObject { ["label"] = "" };
        var overhead = container.ToString(Formatting.None).Length;
        container["label"] = new string('g', bytes - overhead);
        return container;
    }

    /// <summary>
    /// A fresh random context id makes each call a new player, which the name test needs for its
    /// two players.
    /// </summary>
    private async Task<string> SignInAsync()
    {
        var (_, login) = await SendAsync(HttpMethod.Post, "/api/login", new JObject { ["context_id"] = Guid.NewGuid().ToString("N"), ["context_type"] = "device" }.ToString(), null);
        return (string)login!["access_token"]!;
    }

    /// <summary>
    /// Error statuses are returned and not thrown, so tests can inspect refusals. The body is
    /// ignored for GET, and a null token leaves out the Authorization header.
    /// </summary>
    private async Task<(HttpStatusCode Status, JObject? Body)> SendAsync(HttpMethod method, string path, string body, string? token)
    {
        using var request = new HttpRequestMessage(method, _host.BaseAddress + path);
        if (method != HttpMethod.Get)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token != null)
            request.Headers.Add("Authorization", "Bearer " + token);
        using var reply = await _http.SendAsync(request);
        var text = await reply.Content.ReadAsStringAsync();
        // Every answer, refusals included, is JSON: an empty or HTML body fails here.
        return (reply.StatusCode, JObject.Parse(text));
    }
}
