/*
 * Drives RelayServiceClient through initialising, signing in, allocating and joining without a
 * network. ScriptedRelay answers each request from a table of replies and keeps what was sent,
 * while the manual queue stands for the main thread. An outcome reaches the client's state and its
 * subscribers when the test pumps that queue, so each step is a call, a subscription and a Pump.
 * The constructor scripts the status and sign-in replies, and a test adds the reply for the call
 * it examines.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Platform.Http;
using Platform.Relay;
using R3;
using Tests.Data.Network;

namespace Tests.Platform.Relay;

public class RelayServiceClientTests
{
    private const string Relay = "http://127.0.0.1:5000/relay";

    /// <summary>Answers each path with the reply the test gave for it; any other call fails loudly.</summary>
    private sealed class ScriptedRelay : IHttpTransport
    {
        public Dictionary<string, HttpReply> Replies { get; } = [];

        public List<HttpRequestData> Sent { get; } = [];

        public Task<HttpReply> SendAsync(HttpRequestData request, CancellationToken cancellationToken = default)
        {
            // Recorded before the lookup, so even a call without a scripted reply shows up in
            // Sent.
            Sent.Add(request);
            var path = request.Url[(Relay.Length + 1)..];
            return Task.FromResult(Replies.TryGetValue(path, out var reply) ? reply : throw new InvalidOperationException($"Unexpected call {path}."));
        }
    }

    private readonly ManualMainThreadQueue _queue = new();
    private readonly ScriptedRelay _http = new();
    private readonly RelayServiceClient _client;

    public RelayServiceClientTests()
    {
        // The base address ends in a slash here and has none in the test without an access token.
        // Both must lead to the same paths, because a doubled slash would give the key "/status"
        // and miss the reply.
        _client = new RelayServiceClient(_http, _queue, Relay + "/", () => "access-token");
        _http.Replies["status"] = HttpReply.Success(200, """{"status":"ok"}""");
        _http.Replies["sign_in"] = HttpReply.Success(200, """{"player_id":"p1","session":"relay-session"}""");
    }

    /// <summary>
    /// Completed is a function because the tuple is handed back before the queue is pumped; a plain
    /// bool would stay at its value from that moment. The two lists are shared, so they fill up
    /// later by themselves.
    /// </summary>
    private (List<T> Values, List<Exception> Failures, Func<bool> Completed) Record<T>(Observable<T> call)
    {
        List<T> values = [];
        List<Exception> failures = [];
        var completed = false;
        // R3 reports success and failure through the same completion callback, and a null
        // Exception marks success.
        call.Subscribe(values.Add, r =>
        {
            completed = true;
            if (r.Exception != null)
                failures.Add(r.Exception);
        });
        return (values, failures, () => completed);
    }

    /// <summary>
    /// Initialising is pumped before signing in because IsInitialized turns true when the queue
    /// runs, and a client that is not initialised refuses to sign in.
    /// </summary>
    private void SignIn()
    {
        _client.Initialize().Subscribe();
        _queue.Pump();
        _client.SignInAnonymously().Subscribe();
        _queue.Pump();
        Assert.True(_client.IsSignedIn);
    }

    [Fact]
    public void Sign_in_carries_the_access_token_in_the_header_and_the_later_calls_the_relay_session()
    {
        _http.Replies["allocations"] = HttpReply.Success(200, """{"allocation_id":"a1","region":"local","host":"127.0.0.1","port":7777,"connect_token":"t1"}""");
        SignIn();

        var (values, failures, completed) = Record(_client.CreateAllocation(2));
        _queue.Pump();

        Assert.True(completed());
        Assert.Empty(failures);
        Assert.Equal(new RelayAllocation("a1", "local", "127.0.0.1", 7777, "t1"), values.Single());
        Assert.Equal("p1", _client.PlayerId);
        // A request sent without headers gives null here, which is what the status call is
        // expected to show.
        var bearers = _http.Sent.Select(r => r.Headers?.FirstOrDefault(h => h.Key == "Authorization").Value).ToList();
        // The order is that of the calls: status without a bearer, sign_in with the access token,
        // allocations with the session from the sign-in reply.
        Assert.Equal([null, "Bearer access-token", "Bearer relay-session"], bearers);
        Assert.All(_http.Sent, r => Assert.DoesNotContain("token", r.Url));
        Assert.All(_http.Sent, r => Assert.DoesNotContain("session", r.Url));
        Assert.Equal(2, (int)JObject.Parse(Encoding.UTF8.GetString(_http.Sent[2].Body!))["max_connections"]!);
    }

    [Fact]
    public void An_outcome_waits_for_the_main_thread_and_is_replayed_to_a_late_subscriber()
    {
        var call = _client.Initialize();
        var early = Record(call);
        // The scripted reply is already complete, so the wait for the queue is what keeps the
        // outcome back.
        Assert.False(_client.IsInitialized);
        Assert.False(early.Completed());

        _queue.Pump();
        var late = Record(call);

        Assert.True(_client.IsInitialized);
        Assert.Single(early.Values);
        Assert.Single(late.Values);
        // Two subscriptions to the same call share one request; the late one gets the stored
        // result without another pump.
        Assert.Single(_http.Sent);
    }

    /// <summary>
    /// Each row holds a name, the reply to the join call and a piece of the expected message. The
    /// last three replies report HTTP success, so their failure has to come from checking the body:
    /// an array, a missing token and a port above 65535.
    /// </summary>
    public static TheoryData<string, HttpReply, string> Failures => new()
    {
        { "the service's refusal", HttpReply.Failure(403, "Forbidden", """{"error":"Join code 'ABC' belongs to a player you were not paired with."}"""), "not paired" },
        { "a failure without a body", HttpReply.Failure(0, "Cannot connect to the server"), "Cannot connect" },
        { "a reply that is no JSON object", HttpReply.Success(200, "[]"), "not a JSON object" },
        { "a reply without the token", HttpReply.Success(200, """{"allocation_id":"a1","host":"127.0.0.1","port":7777}"""), "connect_token" },
        { "a port out of range", HttpReply.Success(200, """{"allocation_id":"a1","host":"127.0.0.1","port":70000,"connect_token":"t"}"""), "port" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_malformed_reply_fails_the_call_with_a_clear_reason(string name, HttpReply reply, string reason)
    {
        _http.Replies["join"] = reply;
        SignIn();

        var (values, failures, completed) = Record(_client.JoinAllocation("ABC"));
        _queue.Pump();

        Assert.True(completed(), name);
        Assert.Empty(values);
        Assert.Contains(reason, Assert.IsType<RelayServiceException>(failures.Single()).Message);
    }

    [Fact]
    public void Calls_out_of_order_are_refused_without_a_request()
    {
        // Nothing was initialised, so both calls must fail inside the client, each with the reason
        // for its own missing step.
        var signIn = Record(_client.SignInAnonymously());
        var allocate = Record(_client.CreateAllocation(2));
        _queue.Pump();

        Assert.Contains("not initialised", signIn.Failures.Single().Message);
        Assert.Contains("Not signed in", allocate.Failures.Single().Message);
        Assert.Empty(_http.Sent);
        Assert.False(_client.IsSignedIn);
    }

    [Fact]
    public void Signing_in_without_an_access_token_is_refused_without_a_request()
    {
        var client = new RelayServiceClient(_http, _queue, Relay, () => null);
        client.Initialize().Subscribe();
        _queue.Pump();

        var signIn = Record(client.SignInAnonymously());
        _queue.Pump();

        Assert.Contains("no access token", signIn.Failures.Single().Message);
        // The one request is the status call made by Initialize, so no sign_in was sent.
        Assert.Single(_http.Sent);
    }
}
