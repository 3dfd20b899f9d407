namespace Platform.Relay;

/// <summary>What <see cref="IRelayDriver.PopEvent"/> found for a connection.</summary>
public enum RelayEventType
{
    /// <summary>Nothing is queued.</summary>
    Empty,

    /// <summary>The connection is established (a connecting client's own connection).</summary>
    Connect,

    /// <summary>One whole message arrived.</summary>
    Data,

    /// <summary>The connection ended: the peer left, went silent past the timeout, or connecting gave up. The connection is gone.</summary>
    Disconnect,
}
