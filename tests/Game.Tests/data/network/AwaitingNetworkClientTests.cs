/*
 * Checks how AwaitingNetworkClient sums up the requests passing through it as one busy flag and
 * one stream of error texts. The constructor subscribes to both before anything is sent, and the
 * scripted builder lets each test choose when and how every request ends.
 */
using Newtonsoft.Json.Linq;
using R3;
using UserServices.Network;

namespace Tests.Data.Network;

public class AwaitingNetworkClientTests
{
    private readonly ScriptedRequestBuilder _builder = new();
    private readonly AwaitingNetworkClient _client;
    private readonly List<bool> _busy = [];
    private readonly List<string> _errors = [];

    public AwaitingNetworkClientTests()
    {
        _client = new AwaitingNetworkClient(new NetworkClient("http://h", _builder));
        // Subscribing delivers the current value at once, so the recorded list starts with false
        // before any request.
        _client.IsOperating.Subscribe(_busy.Add);
        _client.ObserveError().Subscribe(_errors.Add);
    }

    /// <summary>
    /// The tests ignore the returned observable: the request is posted by the call itself, without
    /// a subscriber.
    /// </summary>
    private Observable<NetworkResult<JToken>> Send() => _client.SendPostJson<JToken>("x", [], new object());

    [Fact]
    public void Busy_counts_requests_in_flight_and_clears_only_when_the_last_ends()
    {
        Send();
        Send();
        Assert.True(_client.IsOperating.CurrentValue);

        _builder.Requests[0].Succeed("{}");
        Assert.True(_client.IsOperating.CurrentValue);

        _builder.Requests[1].Fail("down\n");
        Assert.False(_client.IsOperating.CurrentValue);
        // Two overlapping requests give a single true, since the second finds the flag already
        // set, and false comes only after both have ended.
        Assert.Equal([false, true, false], _busy);
    }

    [Fact]
    public void Every_error_text_reaches_the_error_stream_once_including_unparseable_replies()
    {
        Send();
        Send();
        Send();
        _builder.Requests[0].Fail("HTTP/1.1 500 Internal Server Error\nB\n");
        // The transport succeeds here, but the body is not JSON, so the error arises while reading
        // the reply and must still reach the stream.
        _builder.Requests[1].Succeed("<html>");
        _builder.Requests[2].Succeed("{}");

        Assert.Equal(2, _errors.Count);
        Assert.Equal("HTTP/1.1 500 Internal Server Error\nB\n", _errors[0]);
        Assert.StartsWith("Unable to read the reply of x", _errors[1]);
        Assert.False(_client.IsOperating.CurrentValue);
    }
}
