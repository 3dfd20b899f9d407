namespace Platform.Relay;

/// <summary>The relay's UDP transport driver: bind, listen and accept (host), connect (client), update, events, send, disconnect.</summary>
/// <remarks>
/// Main thread only. Nothing arrives between two calls of <see cref="Update"/>: the update moves what the network
/// received into each connection's event queue, and <see cref="PopEvent"/> takes it from there. Every message travels
/// reliable and ordered, whole.
/// </remarks>
public interface IRelayDriver : IDisposable
{
    /// <summary>True after a successful <see cref="Bind"/>, until disposal.</summary>
    bool IsBound { get; }

    /// <summary>Binds to any local IPv4 endpoint and opens the way to the relay; 0 on success, a negative code otherwise.</summary>
    int Bind();

    /// <summary>Host only: starts taking connections; 0 on success, a negative code otherwise.</summary>
    int Listen();

    /// <summary>Host only: the next connection the relay brought in, or the default connection when none is waiting.</summary>
    RelayConnection Accept();

    /// <summary>Client only: starts connecting to the allocation's host; the Connect or Disconnect event follows.</summary>
    RelayConnection Connect();

    /// <summary>Runs the transport once: sends what is due and queues what arrived.</summary>
    void Update();

    /// <summary>Takes the oldest event of a connection; <paramref name="data"/> holds the message of a Data event.</summary>
    RelayEventType PopEvent(RelayConnection connection, out ReadOnlyMemory<byte> data);

    /// <summary>Queues one whole message; 0 when the send began, a negative code when it could not (no such connection).</summary>
    int Send(RelayConnection connection, ReadOnlySpan<byte> message);

    /// <summary>Ends a connection from our side; no Disconnect event follows for it here.</summary>
    void Disconnect(RelayConnection connection);
}
