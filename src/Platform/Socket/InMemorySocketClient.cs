using Newtonsoft.Json.Linq;
using Platform.Loop;

namespace Platform.Socket;

/// <summary>A Socket.IO client with no network: the test plays the server through the methods under "server side".</summary>
/// <remarks>Every event reaches the handlers through the main-thread queue, as the real client's do.</remarks>
public sealed class InMemorySocketClient : ISocketClient
{
    private readonly IMainThreadQueue _queue;
    private readonly SocketHandlers _handlers = new();
    private int _openGeneration;

    public InMemorySocketClient(IMainThreadQueue queue) => _queue = queue;

    public bool IsConnected => _handlers.IsConnected;

    /// <summary>Server side: accept every connection at once (the default); when false, call <see cref="Accept"/> or <see cref="Refuse"/>.</summary>
    public bool AcceptOnConnect { get; set; } = true;

    /// <summary>Server side: the address of the last <see cref="Connect"/>.</summary>
    public string? Address { get; private set; }

    /// <summary>Server side: the auth payload of the last <see cref="Connect"/>.</summary>
    public IReadOnlyDictionary<string, string>? Auth { get; private set; }

    /// <summary>Server side: how many times <see cref="Connect"/> was called.</summary>
    public int ConnectCount { get; private set; }

    /// <summary>Server side: a connection was asked for and neither side has closed it.</summary>
    public bool IsOpen => _openGeneration != 0 && _openGeneration == _handlers.Generation;

    public void On(string eventName, Action<SocketEvent> handler) => _handlers.On(eventName, handler);

    public void Off(string eventName) => _handlers.Off(eventName);

    /// <summary>How many handlers the named event has.</summary>
    public int HandlerCount(string eventName) => _handlers.Count(eventName);

    public void Connect(string address, IReadOnlyDictionary<string, string>? auth = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        if (IsOpen)
            _handlers.CloseByClient(_queue);
        Address = address;
        Auth = auth == null ? null : new Dictionary<string, string>(auth);
        ConnectCount++;
        _openGeneration = _handlers.NextGeneration();
        if (AcceptOnConnect)
            Accept();
    }

    public void Disconnect()
    {
        if (!IsOpen)
            return;
        _openGeneration = 0;
        _handlers.CloseByClient(_queue);
    }

    /// <summary>Server side: accepts the open connection ("connect").</summary>
    public void Accept() => Post(SocketEvents.Connect, null);

    /// <summary>Server side: refuses the open connection ("connect_error" with the message); it is closed.</summary>
    public void Refuse(string message)
    {
        Post(SocketEvents.ConnectError, message);
        _openGeneration = 0;
    }

    /// <summary>Server side: sends a named event with one argument.</summary>
    public void Emit(string eventName, JToken? data) => Post(eventName, data);

    /// <summary>Server side: the connection is lost ("disconnect" with <see cref="SocketEvents.TransportCloseReason"/>).</summary>
    public void Drop()
    {
        Post(SocketEvents.Disconnect, SocketEvents.TransportCloseReason);
        _openGeneration = 0;
    }

    public void Dispose() => Disconnect();

    private void Post(string name, JToken? data)
    {
        if (!IsOpen)
            throw new InvalidOperationException("No connection is open: call Connect first.");
        var generation = _handlers.Generation;
        _queue.Post(() => _handlers.Dispatch(generation, new SocketEvent(name, data)));
    }
}
