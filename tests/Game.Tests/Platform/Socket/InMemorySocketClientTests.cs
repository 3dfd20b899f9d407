/*
 * Plays both ends of the in-memory socket: Connect, Disconnect and On are the client's side, Emit
 * and Drop the server's. Queued events reach the handlers when a test pumps the manual queue, so
 * the place of each Pump decides what is still waiting when a connection closes. The constructor
 * logs three events into _seen as name and text.
 */
using Newtonsoft.Json.Linq;
using Platform.Socket;
using Tests.Data.Network;

namespace Tests.Platform.Socket;

public class InMemorySocketClientTests
{
    private readonly ManualMainThreadQueue _queue = new();
    private readonly InMemorySocketClient _socket;
    private readonly List<string> _seen = [];

    public InMemorySocketClientTests()
    {
        _socket = new InMemorySocketClient(_queue);
        foreach (var name in new[] { SocketEvents.Connect, SocketEvents.Disconnect, "match" })
            _socket.On(name, e => _seen.Add(e.Name + (e.Text == null ? "" : " " + e.Text)));
    }

    [Fact]
    public void Events_queued_for_a_connection_that_was_closed_never_reach_the_handlers()
    {
        _socket.Connect("http://127.0.0.1:1/api/socket.io/?user_id=1");
        _queue.Pump();
        _socket.Emit("match", new JObject { ["code"] = "OLD" });

        _socket.Disconnect();
        _socket.Connect("http://127.0.0.1:1/api/socket.io/?user_id=1");
        _socket.Emit("match", new JObject { ["code"] = "NEW" });
        _queue.Pump();

        // OLD was still in the queue when its connection closed, so it is missing although a new
        // connection is open by the time of the pump.
        Assert.Equal([SocketEvents.Connect, $"{SocketEvents.Disconnect} {SocketEvents.ClientDisconnectReason}", SocketEvents.Connect, """match {"code":"NEW"}"""], _seen);
        Assert.Equal(2, _socket.ConnectCount);
    }

    [Fact]
    public void A_handler_added_by_a_handler_waits_for_the_next_event()
    {
        var late = 0;
        // Each match event adds one more counting handler. The first event adds one without
        // calling it; the second calls that one and adds another, so late is 1 and not 2.
        _socket.On("match", _ => _socket.On("match", _ => late++));
        _socket.Connect("http://127.0.0.1:1/api/socket.io/");
        _socket.Emit("match", new JObject());
        _queue.Pump();
        Assert.Equal(0, late);

        _socket.Emit("match", new JObject());
        _queue.Pump();

        Assert.Equal(1, late);
        // Removing by name drops the constructor's handler as well as those added here.
        _socket.Off("match");
        Assert.Equal(0, _socket.HandlerCount("match"));
    }

    [Fact]
    public void The_server_side_cannot_speak_without_an_open_connection()
    {
        Assert.Throws<InvalidOperationException>(() => _socket.Emit("match", null));
        _socket.Connect("http://127.0.0.1:1/api/socket.io/");
        _socket.Drop();

        // The drop shows at once, with no pump in between.
        Assert.False(_socket.IsOpen);
        Assert.Throws<InvalidOperationException>(() => _socket.Emit("match", null));
    }
}
