namespace Platform.Socket;

/// <summary>The Socket.IO client component: one connection to the default namespace, named handlers, connect and disconnect.</summary>
/// <remarks>
/// Handlers run on the main thread, posted through the main-thread queue, never inline from the network.
/// There is no automatic reconnection: a dropped connection raises "disconnect" and stays down until the next <see cref="Connect"/>.
/// </remarks>
public interface ISocketClient : IDisposable
{
    /// <summary>True from the "connect" event to the "disconnect" event, as seen on the main thread.</summary>
    bool IsConnected { get; }

    /// <summary>Adds a handler of a named event; the built-in names are in <see cref="SocketEvents"/>.</summary>
    void On(string eventName, Action<SocketEvent> handler);

    /// <summary>Removes every handler of the named event.</summary>
    void Off(string eventName);

    /// <summary>Connects over WebSocket; a connection already open is closed first.</summary>
    /// <param name="address">Server and Engine.IO path with its query, e.g. http://127.0.0.1:5000/api/socket.io/?user_id=7.
    /// The query is kept; the namespace is the default one.</param>
    /// <param name="auth">The handshake's auth payload (a JSON object of texts; the local backend reads the access token from "token").
    /// It travels in the connect packet, never in the address or a log line.</param>
    void Connect(string address, IReadOnlyDictionary<string, string>? auth = null);

    /// <summary>Closes the connection; when it was connected, "disconnect" follows with <see cref="SocketEvents.ClientDisconnectReason"/>.</summary>
    void Disconnect();
}
