namespace Platform.Socket;

/// <summary>The event names every Socket.IO client raises by itself.</summary>
public static class SocketEvents
{
    /// <summary>The namespace accepted the connection.</summary>
    public const string Connect = "connect";

    /// <summary>The connection ended; the data is the reason text.</summary>
    public const string Disconnect = "disconnect";

    /// <summary>The server refused the connection; the data is its message. No "disconnect" follows.</summary>
    public const string ConnectError = "connect_error";

    /// <summary>The reason given when our own side closed the connection.</summary>
    public const string ClientDisconnectReason = "io client disconnect";

    /// <summary>The reason given when the server closed the namespace.</summary>
    public const string ServerDisconnectReason = "io server disconnect";

    /// <summary>The reason given when the transport was lost or the server stopped answering pings.</summary>
    public const string TransportCloseReason = "transport close";
}
