/*
 * Runs the socket contract on the real SocketComponent against a local backend, and on the
 * in-memory fake. Both clients get the contract's queue; the server side of a test, emitting and
 * dropping, goes through the backend's socket registry by user id or straight to the fake.
 */
using LocalBackend;
using Newtonsoft.Json.Linq;
using Platform.Socket;

namespace Tests.Integration.Match;

public sealed class SocketComponentContract : SocketClientContract
{
    private BackendHost _host = null!;
    private MatchBackendUser _user = null!;

    protected override async Task<ISocketClient> CreateAsync()
    {
        _host = await BackendHost.StartAsync(0);
        _user = await MatchBackendUser.SignInAsync(_host, "socket-device");
        return new SocketComponent(Queue);
    }

    public override async Task DisposeAsync()
    {
        // The client is disposed before the backend it is connected to.
        await base.DisposeAsync();
        await _host.DisposeAsync();
    }

    /// <summary>
    /// Without a payload the user's own token is sent. A refusal follows from a bad token here, so
    /// the flag isn't needed.
    /// </summary>
    protected override void ConnectAsUser(IReadOnlyDictionary<string, string>? auth = null, bool refused = false) =>
        Client.Connect(_user.SocketAddress(), auth ?? new Dictionary<string, string> { ["token"] = _user.Token });

    protected override Task EmitFromServerAsync(string eventName, JToken data)
    {
        // Emit must report true, so a lost connection fails here rather than as a timeout later.
        Assert.True(_host.Sockets.Emit(_user.UserId, eventName, data));
        return Task.CompletedTask;
    }

    protected override Task DropFromServerAsync()
    {
        _host.Sockets.Drop(_user.UserId);
        return Task.CompletedTask;
    }
}

public sealed class InMemorySocketClientContract : SocketClientContract
{
    private InMemorySocketClient _fake = null!;

    protected override Task<ISocketClient> CreateAsync()
    {
        _fake = new InMemorySocketClient(Queue);
        return Task.FromResult<ISocketClient>(_fake);
    }

    protected override void ConnectAsUser(IReadOnlyDictionary<string, string>? auth = null, bool refused = false)
    {
        // Set before Connect, since the fake reads no token of its own accord here: the flag tells
        // it whether to accept, and Refuse then delivers the error.
        _fake.AcceptOnConnect = !refused;
        _fake.Connect("http://127.0.0.1:1/api/socket.io/?user_id=u1", auth ?? new Dictionary<string, string> { ["token"] = "t" });
        if (refused)
            _fake.Refuse("Unknown access token.");
    }

    protected override Task EmitFromServerAsync(string eventName, JToken data)
    {
        _fake.Emit(eventName, data);
        return Task.CompletedTask;
    }

    protected override Task DropFromServerAsync()
    {
        _fake.Drop();
        return Task.CompletedTask;
    }
}
