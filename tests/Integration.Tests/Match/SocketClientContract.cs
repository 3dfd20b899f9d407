/*
 * Pins down how a Socket.IO client reports connecting, events, drops and refusals, for whichever
 * client and server the subclass supplies. InitializeAsync registers one recorder for the three
 * lifecycle events and "match" before a test connects, and the tests compare the recorded lines.
 * Handlers are expected to run from the hand-pumped queue, so a test sees nothing until it pumps.
 * PumpTrackingQueue wraps that queue and tells the recorder whether it is being called from a
 * pump.
 */
using Newtonsoft.Json.Linq;
using Platform.Socket;
using Platform.Loop;
using Tests.Data.Network;

namespace Tests.Integration.Match;

/// <summary>What every Socket.IO client of the game must do, run against the real client on the local backend and against the fake.</summary>
public abstract class SocketClientContract : IAsyncLifetime
{
    protected PumpTrackingQueue Queue { get; } = new();

    protected ISocketClient Client { get; private set; } = null!;

    private readonly List<string> _seen = [];
    /// <summary>
    /// Runs parallel to _seen: one entry per recorded event, true when it was delivered from inside
    /// a pump.
    /// </summary>
    private readonly List<bool> _onMainThread = [];

    public async Task InitializeAsync()
    {
        Client = await CreateAsync();
        // Subscribes before any test connects, so the first Connect or ConnectError can't be
        // missed.
        foreach (var name in new[] { SocketEvents.Connect, SocketEvents.Disconnect, SocketEvents.ConnectError, "match" })
            Client.On(name, e => Record(e));
    }

    public virtual Task DisposeAsync()
    {
        Client.Dispose();
        return Task.CompletedTask;
    }

    protected abstract Task<ISocketClient> CreateAsync();

    /// <summary>Connects as the signed-in user, with its own token, or with the given auth payload.</summary>
    protected abstract void ConnectAsUser(IReadOnlyDictionary<string, string>? auth = null, bool refused = false);

    protected abstract Task EmitFromServerAsync(string eventName, JToken data);

    protected abstract Task DropFromServerAsync();

    private void Record(SocketEvent e)
    {
        // Who closed matters, not the library's words for a lost transport.
        var closedBy = e.Text == SocketEvents.ClientDisconnectReason ? "ours" : "lost";
        // Turns an event into a short line, such as "disconnect lost", so that both
        // implementations can be compared with the same expected text. For "match" the payload's
        // text is kept.
        _seen.Add(e.Name == "match" ? $"match {e.Text}" : e.Name == SocketEvents.Disconnect ? $"disconnect {closedBy}" : e.Name);
        _onMainThread.Add(Queue.InPump);
    }

    private async Task ConnectedAsync()
    {
        ConnectAsUser();
        await Queue.PumpUntilAsync(() => Client.IsConnected);
    }

    [Fact]
    public async Task Connect_is_reported_on_the_main_thread_only_when_the_queue_is_pumped()
    {
        ConnectAsUser();
        // Checked before the first pump: connecting must not take effect inside the Connect call.
        Assert.False(Client.IsConnected);

        await Queue.PumpUntilAsync(() => Client.IsConnected);

        Assert.Equal([SocketEvents.Connect], _seen);
        Assert.Equal([true], _onMainThread);
    }

    [Fact]
    public async Task A_server_event_reaches_its_handlers_with_its_payload_until_they_are_removed()
    {
        await ConnectedAsync();
        var second = new List<string?>();
        // A second handler on the same name, added after the recorder, shows that both are called
        // and that DataAs can read the payload.
        Client.On("match", e => second.Add(e.DataAs<JObject>()?["level_id"]?.ToString()));

        await EmitFromServerAsync("match", new JObject { ["code"] = "ABC123", ["level_id"] = "level_easy_1" });
        await Queue.PumpUntilAsync(() => second.Count == 1);
        // Off takes just a name, so it removes the recorder's handler as well as the second one.
        // Neither may see the XYZ789 event.
        Client.Off("match");
        await EmitFromServerAsync("match", new JObject { ["code"] = "XYZ789", ["level_id"] = "level_easy_2" });
        await EmitFromServerAsync("other", new JObject());
        // Dropping the socket afterwards proves both later events had their chance to arrive.
        await DropFromServerAsync();
        await Queue.PumpUntilAsync(() => !Client.IsConnected);

        Assert.Equal(["level_easy_1"], second);
        Assert.Equal([SocketEvents.Connect, """match {"code":"ABC123","level_id":"level_easy_1"}""", "disconnect lost"], _seen);
    }

    [Fact]
    public async Task Our_own_disconnect_is_reported_once_and_later_events_of_that_connection_are_dropped()
    {
        await ConnectedAsync();

        // The second call must add no second report, and IsConnected is false straight away,
        // before a pump.
        Client.Disconnect();
        Client.Disconnect();
        Assert.False(Client.IsConnected);
        await Queue.PumpUntilAsync(() => _seen.Count >= 2);
        // Real time for a late event to reach the queue; the pump after it would then deliver it
        // to the recorder and fail the comparison.
        await Task.Delay(50);
        Queue.Pump();

        Assert.Equal([SocketEvents.Connect, "disconnect ours"], _seen);
    }

    [Fact]
    public async Task A_connection_can_be_opened_again_after_the_server_lost_it()
    {
        await ConnectedAsync();
        await DropFromServerAsync();
        await Queue.PumpUntilAsync(() => !Client.IsConnected);

        // Uses the same client object, with the handlers registered at the start still in place,
        // which is why a second Connect is recorded.
        await ConnectedAsync();

        Assert.Equal([SocketEvents.Connect, "disconnect lost", SocketEvents.Connect], _seen);
    }

    [Fact]
    public async Task A_refused_connect_reports_the_refusal_and_never_connects()
    {
        ConnectAsUser(new Dictionary<string, string> { ["token"] = "not-a-token" }, refused: true);

        // Waits for the first report, whatever it is; the delay and extra pump below give a wrong
        // later Connect the chance to appear.
        await Queue.PumpUntilAsync(() => _seen.Count > 0);
        await Task.Delay(50);
        Queue.Pump();

        Assert.Equal([SocketEvents.ConnectError], _seen);
        Assert.False(Client.IsConnected);
    }
}

/// <summary>The hand-pumped queue, telling whether queued work is running, i.e. whether a handler was marshalled.</summary>
public sealed class PumpTrackingQueue : IMainThreadQueue
{
    private readonly ManualMainThreadQueue _inner = new();

    public bool InPump { get; private set; }

    /// <summary>
    /// Wraps the work so that InPump is true just while it runs. The finally resets the flag when
    /// the work throws, as a stale true would make later handlers look marshalled.
    /// </summary>
    public void Post(Action work) => _inner.Post(() =>
    {
        InPump = true;
        try
        {
            work();
        }
        finally
        {
            InPump = false;
        }
    });

    public int Pump() => _inner.Pump();

    public Task PumpUntilAsync(Func<bool> condition, TimeSpan? limit = null) => _inner.PumpUntilAsync(condition, limit);
}
